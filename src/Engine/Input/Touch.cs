using System.Numerics;

namespace Sinkhole.Engine.Input;

public enum TouchPhase : byte
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    Moved,
    /// <summary>Held without moving this frame.</summary>
    Stationary,
    /// <summary>Lifted this frame; gone from the next frame.</summary>
    Ended,
    /// <summary>Taken away by the system (focus lost); gone from the next frame.</summary>
    Canceled,
}

/// <summary>One finger in this frame. Positions are window pixels, x right, y down.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, Vector2 startPosition)
{
    public bool isActive => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
