/*
 * Turns polled device state into events on the world's input feed by comparing each reading with
 * the one kept from the previous call. Feed is the entry point, called once a frame: it goes
 * through size, keys, typed text and mouse itself, then hands over to the touch and gamepad steps.
 * Typed characters take another path, gathered by a window event as they come and drained by the
 * next Feed. The stored readings make calls depend on each other, so one instance must see the
 * frames in order.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Sinkhole.Engine;
using EngineKey = Sinkhole.Engine.Key;

namespace Sinkhole.Desktop.Input;

/// <summary>
/// Feeds the window's devices into the world's input model once a frame, as changes: window size,
/// mouse (which the engine also treats as finger 0), touch fingers, held keys, typed text, the first gamepad.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>
    /// Keys missing from this table never reach the engine as key events, though the characters
    /// they type still do.
    /// </summary>
    private static readonly (Keys from, EngineKey to)[] KeyTable = BuildKeyTable();

    private readonly GameWindow _window;
    /// <summary>
    /// Filled by the window's text event and emptied by Feed; both lock it.
    /// </summary>
    private readonly List<char> _typed = new();
    private KeyboardState _keys;
    private MouseState _mouse;
    private int _width, _height;
    private int _wheel;
    /// <summary>
    /// True until the first Feed ends. It forces size, pointer position and gamepad state out once
    /// even where they equal the fields' defaults, and holds back the first wheel reading.
    /// </summary>
    private bool _first = true;
    private GamepadState _pad;

    public DesktopInput(GameWindow window)
    {
        _window = window;
        window.TextInput += (_, e) =>
        {
            // Control characters (backspace, enter) arrive as keys; only printable text is typed.
            if (!char.IsControl(e.Character)) lock (_typed) _typed.Add(e.Character);
        };
    }

    public void Feed(World world, int width, int height, bool focused)
    {
        var feed = world.GetSystem<InputSystem>().feed;
        if (_first || width != _width || height != _height)
        {
            _width = width;
            _height = height;
            feed.WindowSize(width, height);
        }

        var keys = Keyboard.GetState();
        foreach (var (from, to) in KeyTable)
        {
            // Only a change sends an event, so a key held for 60 frames gives one KeyDown and,
            // when let go, one KeyUp. As _keys starts with nothing down, a key already held at the
            // first call counts as pressed then.
            bool now = keys.IsKeyDown(from), was = _keys.IsKeyDown(from);
            if (now && !was) feed.KeyDown(to);
            else if (!now && was) feed.KeyUp(to);
        }
        _keys = keys;
        // Sending and clearing share one lock, so a character cannot arrive between the two and be
        // cleared unsent.
        lock (_typed)
        {
            foreach (var ch in _typed) feed.TypeChar(ch);
            _typed.Clear();
        }

        var mouse = Mouse.GetState(_window);
        // Without focus, a held left button skips the whole mouse step and leaves _mouse as it
        // was, so a press made elsewhere is not sent. Once the button is up the step runs again,
        // and a press sent before focus was lost still gets its MouseUp.
        if (focused || mouse.LeftButton == ButtonState.Released)
        {
            // The move goes before the buttons, so a press is handled at the pointer's new
            // position.
            if (_first || mouse.X != _mouse.X || mouse.Y != _mouse.Y) feed.MouseMove(new System.Numerics.Vector2(mouse.X, mouse.Y));
            Button(feed, mouse.LeftButton, _mouse.LeftButton, MouseButton.Left);
            Button(feed, mouse.RightButton, _mouse.RightButton, MouseButton.Right);
            Button(feed, mouse.MiddleButton, _mouse.MiddleButton, MouseButton.Middle);
            int wheel = mouse.ScrollWheelValue - _wheel;
            int hwheel = mouse.HorizontalScrollWheelValue - _mouse.HorizontalScrollWheelValue;
            // The wheel values are running totals, so the difference counts: from 240 to 360 is
            // 120, sent as 1 notch. The first total has no earlier one to compare with and is not
            // sent.
            if (!_first && (wheel != 0 || hwheel != 0)) feed.Scroll(new System.Numerics.Vector2(hwheel / 120f, wheel / 120f));
            _wheel = mouse.ScrollWheelValue;
            _mouse = mouse;
        }

        FeedTouch(feed);
        FeedGamepad(feed);
        _first = false;
    }

    private static void Button(InputFeed feed, ButtonState now, ButtonState was, MouseButton b)
    {
        if (now == ButtonState.Pressed && was == ButtonState.Released) feed.MouseDown(b);
        else if (now == ButtonState.Released && was == ButtonState.Pressed) feed.MouseUp(b);
    }

    private static void FeedTouch(InputFeed feed)
    {
        if (!TouchPanel.GetCapabilities().IsConnected) return;
        foreach (var t in TouchPanel.GetState())
        {
            // Finger 0 is the mouse; touch fingers follow it.
            int id = t.Id + 1;
            var p = new System.Numerics.Vector2(t.Position.X, t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed: feed.TouchDown(id, p); break;
                case TouchLocationState.Moved: feed.TouchMove(id, p); break;
                case TouchLocationState.Released: feed.TouchUp(id, p); break;
                case TouchLocationState.Invalid: feed.TouchCancel(id); break;
            }
        }
    }

    private void FeedGamepad(InputFeed feed)
    {
        var s = GamePad.GetState(PlayerIndex.One);
        GamepadState pad;
        if (!s.IsConnected) pad = GamepadState.Disconnected;
        else
        {
            // One bit per button, placed by its enum value: a button with value 3 sets 1 << 3 = 8.
            // The values must stay below 32 to keep the bits of an int distinct.
            int held = 0;
            void B(bool down, GamepadButton b) { if (down) held |= 1 << (int)b; }
            B(s.Buttons.A == ButtonState.Pressed, GamepadButton.A);
            B(s.Buttons.B == ButtonState.Pressed, GamepadButton.B);
            B(s.Buttons.X == ButtonState.Pressed, GamepadButton.X);
            B(s.Buttons.Y == ButtonState.Pressed, GamepadButton.Y);
            B(s.Buttons.LeftShoulder == ButtonState.Pressed, GamepadButton.LeftShoulder);
            B(s.Buttons.RightShoulder == ButtonState.Pressed, GamepadButton.RightShoulder);
            B(s.Buttons.Back == ButtonState.Pressed, GamepadButton.Back);
            B(s.Buttons.Start == ButtonState.Pressed, GamepadButton.Start);
            B(s.Buttons.LeftStick == ButtonState.Pressed, GamepadButton.LeftStick);
            B(s.Buttons.RightStick == ButtonState.Pressed, GamepadButton.RightStick);
            B(s.DPad.Up == ButtonState.Pressed, GamepadButton.DPadUp);
            B(s.DPad.Down == ButtonState.Pressed, GamepadButton.DPadDown);
            B(s.DPad.Left == ButtonState.Pressed, GamepadButton.DPadLeft);
            B(s.DPad.Right == ButtonState.Pressed, GamepadButton.DPadRight);
            pad = new GamepadState(true,
                new System.Numerics.Vector2(s.ThumbSticks.Left.X, s.ThumbSticks.Left.Y),
                new System.Numerics.Vector2(s.ThumbSticks.Right.X, s.ThumbSticks.Right.Y),
                s.Triggers.Left, s.Triggers.Right, held);
        }
        // Unplugging also shows as a change, so the disconnected state is sent once and not every
        // frame.
        if (pad != _pad || _first)
        {
            _pad = pad;
            feed.Gamepad(pad);
        }
    }

    private static (Keys, EngineKey)[] BuildKeyTable()
    {
        var table = new List<(Keys, EngineKey)>();
        // The three loops add an offset to a first key, so i = 2 pairs Keys.C with EngineKey.A +
        // 2. This holds only while letters, digits and F1 to F12 stay consecutive and in the same
        // order in both enums.
        for (int i = 0; i < 26; i++) table.Add((Keys.A + i, (EngineKey)((int)EngineKey.A + i)));
        for (int i = 0; i < 10; i++) table.Add((Keys.D0 + i, (EngineKey)((int)EngineKey.Alpha0 + i)));
        for (int i = 0; i < 12; i++) table.Add((Keys.F1 + i, (EngineKey)((int)EngineKey.F1 + i)));
        table.AddRange([
            (Keys.Up, EngineKey.UpArrow), (Keys.Down, EngineKey.DownArrow), (Keys.Left, EngineKey.LeftArrow), (Keys.Right, EngineKey.RightArrow),
            (Keys.Space, EngineKey.Space), (Keys.Enter, EngineKey.Enter), (Keys.Escape, EngineKey.Escape), (Keys.Tab, EngineKey.Tab),
            (Keys.Back, EngineKey.Backspace), (Keys.Delete, EngineKey.Delete), (Keys.Insert, EngineKey.Insert), (Keys.Home, EngineKey.Home),
            (Keys.End, EngineKey.End), (Keys.PageUp, EngineKey.PageUp), (Keys.PageDown, EngineKey.PageDown),
            (Keys.LeftShift, EngineKey.LeftShift), (Keys.RightShift, EngineKey.RightShift), (Keys.LeftControl, EngineKey.LeftControl),
            (Keys.RightControl, EngineKey.RightControl), (Keys.LeftAlt, EngineKey.LeftAlt), (Keys.RightAlt, EngineKey.RightAlt),
            (Keys.OemMinus, EngineKey.Minus), (Keys.OemPlus, EngineKey.Equals), (Keys.OemComma, EngineKey.Comma),
            (Keys.OemPeriod, EngineKey.Period), (Keys.OemQuestion, EngineKey.Slash),
        ]);
        return table.ToArray();
    }
}
