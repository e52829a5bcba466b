namespace Sinkhole.Engine.Input;

public enum InputEventType : byte
{
    KeyDown = 1,
    KeyUp = 2,
    Text = 3,
    MouseMove = 4,
    MouseDown = 5,
    MouseUp = 6,
    Scroll = 7,
    TouchDown = 8,
    TouchMove = 9,
    TouchUp = 10,
    TouchCancel = 11,
    WindowSize = 12,
    Gamepad = 13,
    KeyRepeat = 14,
}

/// <summary>
/// One raw input change, as the host reported it between two frames. The frame's snapshot is built
/// from these; the same events are what a recording stores, so a replay rebuilds identical snapshots.
/// </summary>
public readonly record struct InputEvent(InputEventType type, int code = 0, float x = 0f, float y = 0f, string? text = null, GamepadState pad = default)
{
    /// <summary>The finger, key or button this event concerns (for deferring a conflicting change to the next frame).</summary>
    internal long subject => type switch
    {
        InputEventType.KeyDown or InputEventType.KeyUp or InputEventType.KeyRepeat => 1L << 32 | (uint)code,
        InputEventType.MouseDown or InputEventType.MouseUp => 2L << 32 | (uint)code,
        InputEventType.TouchDown or InputEventType.TouchMove or InputEventType.TouchUp or InputEventType.TouchCancel => 3L << 32 | (uint)code,
        _ => 0,
    };
}
