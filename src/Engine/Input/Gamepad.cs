using System.Numerics;

namespace Sinkhole.Engine.Input;

public enum GamepadButton : byte
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>The first gamepad as the host read it: sticks in −1..1 (y up), triggers in 0..1, held buttons.</summary>
public readonly record struct GamepadState(bool connected, Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger, int buttons)
{
    public static GamepadState Disconnected => default;

    public bool IsHeld(GamepadButton b) => (buttons & (1 << (int)b)) != 0;

    public static int Mask(params GamepadButton[] held)
    {
        int m = 0;
        foreach (var b in held) m |= 1 << (int)b;
        return m;
    }

    /// <summary>Sticks and triggers clamped into range, NaN read as rest, so a faulty device cannot send absurd values.</summary>
    public GamepadState Sanitized() => this with
    {
        leftStick = ClampStick(leftStick),
        rightStick = ClampStick(rightStick),
        leftTrigger = Clamp01(leftTrigger),
        rightTrigger = Clamp01(rightTrigger),
    };

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static Vector2 ClampStick(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        return new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
    }
}
