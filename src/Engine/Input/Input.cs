using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Input;

/// <summary>
/// This frame's input in the current world, for game code. Positions are window pixels, x right,
/// y down. The mouse's left button counts as a finger (<see cref="MouseFingerId"/>).
/// </summary>
public static class Input
{
    /// <summary>The finger id of the left mouse button.</summary>
    public const int MouseFingerId = 0;

    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetKeyRepeat(Key key) => S.GetKeyRepeat(key);
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;

    /// <summary>Printable text typed this frame.</summary>
    public static string inputString => S.inputString;

    public static int touchCount => S.touches.Count;

    public static Touch GetTouch(int index)
    {
        var t = S.touches;
        if ((uint)index >= (uint)t.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for, but {t.Count} fingers are down.");
        return t[index];
    }

    public static IReadOnlyList<Touch> touches => S.touches;

    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static GamepadState gamepad => S.gamepad;
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
    public static bool GetButtonUp(GamepadButton b) => S.GetButtonUp(b);

    /// <summary>"Horizontal" or "Vertical" in −1..1 from the arrows, WASD and the left stick (y up).</summary>
    public static float GetAxisRaw(string axis)
    {
        var s = S;
        float keys, stick;
        switch (axis)
        {
            case "Horizontal":
                keys = (s.GetKey(Key.RightArrow) || s.GetKey(Key.D) ? 1f : 0f) - (s.GetKey(Key.LeftArrow) || s.GetKey(Key.A) ? 1f : 0f);
                stick = s.gamepad.leftStick.X;
                break;
            case "Vertical":
                keys = (s.GetKey(Key.UpArrow) || s.GetKey(Key.W) ? 1f : 0f) - (s.GetKey(Key.DownArrow) || s.GetKey(Key.S) ? 1f : 0f);
                stick = s.gamepad.leftStick.Y;
                break;
            default:
                throw new ArgumentException($"Unknown input axis '{axis}'; use \"Horizontal\" or \"Vertical\".", nameof(axis));
        }
        return keys != 0f ? keys : stick;
    }
}

/// <summary>The window the current world is shown in, in pixels.</summary>
public static class Screen
{
    public static int width => World.Current.GetSystem<InputSystem>().screenWidth;
    public static int height => World.Current.GetSystem<InputSystem>().screenHeight;
}
