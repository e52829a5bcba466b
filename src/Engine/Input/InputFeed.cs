using System.Numerics;

namespace Sinkhole.Engine.Input;

/// <summary>
/// Where the host writes what the devices did since the last frame. The <see cref="InputSystem"/>
/// turns the queued changes into the next frame's snapshot at the start of that frame.
/// Positions are window pixels, x right, y down. Touch ids are the host's; they must not be
/// <see cref="Input.MouseFingerId"/>, which stands for the mouse.
/// </summary>
public sealed class InputFeed
{
    internal readonly List<InputEvent> pending = new();

    public void KeyDown(Key key) { if (key != Key.None) pending.Add(new InputEvent(InputEventType.KeyDown, (int)key)); }
    public void KeyUp(Key key) { if (key != Key.None) pending.Add(new InputEvent(InputEventType.KeyUp, (int)key)); }

    /// <summary>The system's auto-repeat of a held key (editing keys act on it; it is not a new press).</summary>
    public void KeyRepeat(Key key) { if (key != Key.None) pending.Add(new InputEvent(InputEventType.KeyRepeat, (int)key)); }

    /// <summary>Printable text typed (control characters are dropped; editing keys arrive as keys).</summary>
    public void TypeText(string? text)
    {
        if (!string.IsNullOrEmpty(text)) pending.Add(new InputEvent(InputEventType.Text, text: text));
    }

    public void TypeChar(char c) => TypeText(c.ToString());

    public void MouseMove(Vector2 position) => pending.Add(new InputEvent(InputEventType.MouseMove, 0, position.X, position.Y));
    public void MouseDown(MouseButton button) => pending.Add(new InputEvent(InputEventType.MouseDown, (int)button));
    public void MouseUp(MouseButton button) => pending.Add(new InputEvent(InputEventType.MouseUp, (int)button));

    /// <summary>Wheel movement in notches (y positive away from the user).</summary>
    public void Scroll(Vector2 notches) => pending.Add(new InputEvent(InputEventType.Scroll, 0, notches.X, notches.Y));

    public void TouchDown(int id, Vector2 position) => pending.Add(new InputEvent(InputEventType.TouchDown, id, position.X, position.Y));
    public void TouchMove(int id, Vector2 position) => pending.Add(new InputEvent(InputEventType.TouchMove, id, position.X, position.Y));
    public void TouchUp(int id, Vector2 position) => pending.Add(new InputEvent(InputEventType.TouchUp, id, position.X, position.Y));
    public void TouchCancel(int id) => pending.Add(new InputEvent(InputEventType.TouchCancel, id));

    public void WindowSize(int width, int height) => pending.Add(new InputEvent(InputEventType.WindowSize, 0, width, height));

    public void Gamepad(GamepadState state) => pending.Add(new InputEvent(InputEventType.Gamepad, pad: state));

    /// <summary>Queues an event as it is (used by tools that produce events directly).</summary>
    public void Add(InputEvent e) => pending.Add(e);

    public int pendingCount => pending.Count;
}
