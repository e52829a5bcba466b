/*
 * Turns polled device state into press, move and release calls on an InputFeed by comparing each
 * reading with what the last poll left in the fields. Poll drives it: window size first, then,
 * with focus, keys, repeats, text, mouse, wheel, touches and gamepad. OnTextInput is raised by the
 * window and just queues characters and repeats, which the next Poll drains or, without focus,
 * discards. ReleaseAll empties the held state, so a key still physically down when focus returns
 * is reported as a fresh press.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Sinkhole.Engine.Input;
using EngineKey = Sinkhole.Engine.Input.Key;
using EngineMouseButton = Sinkhole.Engine.Input.MouseButton;
using NVector2 = System.Numerics.Vector2;

namespace Sinkhole.Desktop.Input;

/// <summary>
/// Reads MonoGame's devices once per frame and writes what changed into a world's input feed:
/// keys, mouse, wheel, touches, the first gamepad, typed text and the window size. Call
/// <see cref="Poll"/> just before running the world's frame. Losing focus releases every held key,
/// button and finger, so nothing stays stuck down.
/// </summary>
internal sealed class MonoGameInputBridge : IDisposable
{
    /// <summary>
    /// An engine key must not appear twice here. Poll tracks held keys by engine key, so if two
    /// device keys shared one, the idle key would remove what the pressed key had added, giving ups
    /// and downs on every frame.
    /// </summary>
    private static readonly (Keys from, EngineKey to)[] s_keys = BuildKeyTable();

    private readonly GameWindow _window;
    private readonly InputFeed _feed;
    private readonly HashSet<EngineKey> _held = new();
    /// <summary>
    /// Indexed by the numeric value of EngineMouseButton, so Left, Right and Middle have to lie in
    /// 0 to 2; Button and ReleaseAll both rely on it.
    /// </summary>
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly Dictionary<int, NVector2> _touches = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _lost = new();
    private readonly List<char> _typed = new();
    private readonly List<EngineKey> _repeats = new();
    private Point _mouse = new(int.MinValue, int.MinValue);
    private int _wheel;
    /// <summary>
    /// ScrollWheelValue is a running total, so the first reading serves as a baseline and is not
    /// fed as a scroll.
    /// </summary>
    private bool _wheelKnown;
    private Point _size;
    private GamePadState _pad;
    private bool _touchAvailable = true;

    public MonoGameInputBridge(GameWindow window, InputFeed feed)
    {
        _window = window;
        _feed = feed;
        _window.TextInput += OnTextInput;
    }

    /// <summary>
    /// Without this the window's event would keep a reference to the bridge and go on filling its
    /// queues.
    /// </summary>
    public void Dispose() => _window.TextInput -= OnTextInput;

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters arrive here for Backspace and Delete, repeated while held: those are key repeats.
        if (char.IsControl(e.Character))
        {
            var k = e.Key == Keys.Back ? EngineKey.Backspace : e.Key == Keys.Delete ? EngineKey.Delete : EngineKey.None;
            if (k != EngineKey.None) _repeats.Add(k);
            return;
        }
        _typed.Add(e.Character);
    }

    public void Poll(bool focused)
    {
        // Checked ahead of focus, so a resize is reported even while another window is active.
        // _size starts at 0 by 0, which makes the first poll report any non-empty window.
        var bounds = _window.ClientBounds;
        if (bounds.Width != _size.X || bounds.Height != _size.Y)
        {
            _size = new Point(bounds.Width, bounds.Height);
            _feed.WindowSize(bounds.Width, bounds.Height);
        }
        if (!focused)
        {
            ReleaseAll();
            _typed.Clear();
            _repeats.Clear();
            return;
        }

        var keys = Keyboard.GetState();
        foreach (var (from, to) in s_keys)
        {
            bool down = keys.IsKeyDown(from);
            // Add and Remove return true only when the set changes, so a key held for ten polls
            // gives one KeyDown on the first and one KeyUp on the poll that finds it up.
            if (down && _held.Add(to)) _feed.KeyDown(to);
            else if (!down && _held.Remove(to)) _feed.KeyUp(to);
        }
        // Runs after the key loop so that _held is current: a repeat whose key is up by now is
        // dropped, and a KeyRepeat comes after its KeyDown.
        foreach (var k in _repeats)
            if (_held.Contains(k)) _feed.KeyRepeat(k);
        _repeats.Clear();
        if (_typed.Count > 0)
        {
            _feed.TypeText(new string(_typed.ToArray()));
            _typed.Clear();
        }

        var mouse = Mouse.GetState(_window);
        var position = mouse.Position;
        ButtonState left = mouse.LeftButton, right = mouse.RightButton, middle = mouse.MiddleButton;
        // Where the window's own events put the pointer, when SDL can say: a drag steers under any X server.
        if (Host.NativeEnvironment.TryGetWindowMouse(_window.Handle, out int wx, out int wy, out uint held))
        {
            // In this mask 2 is the middle button and 4 the right, so a value of 5 reads as left
            // and right pressed, middle released. Position and buttons are replaced here, while
            // the wheel still comes from MouseState.
            position = new Point(wx, wy);
            left = (held & 1) != 0 ? ButtonState.Pressed : ButtonState.Released;
            middle = (held & 2) != 0 ? ButtonState.Pressed : ButtonState.Released;
            right = (held & 4) != 0 ? ButtonState.Pressed : ButtonState.Released;
        }
        if (position != _mouse)
        {
            _mouse = position;
            _feed.MouseMove(new NVector2(position.X, position.Y));
        }
        Button(EngineMouseButton.Left, left);
        Button(EngineMouseButton.Right, right);
        Button(EngineMouseButton.Middle, middle);
        // Feeds the difference of two running totals, with 120 units counting as 1: going from 240
        // to 120 feeds -1.
        if (_wheelKnown && mouse.ScrollWheelValue != _wheel)
            _feed.Scroll(new NVector2(0f, (mouse.ScrollWheelValue - _wheel) / 120f));
        _wheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        PollTouches();

        var pad = GamePad.GetState(PlayerIndex.One);
        if (pad != _pad)
        {
            _pad = pad;
            _feed.Gamepad(pad.IsConnected
                ? new GamepadState(true, Num(pad.ThumbSticks.Left), Num(pad.ThumbSticks.Right), pad.Triggers.Left, pad.Triggers.Right, PadButtons(pad))
                : GamepadState.Disconnected);
        }
    }

    private void Button(EngineMouseButton b, ButtonState state)
    {
        bool down = state == ButtonState.Pressed;
        ref bool held = ref _mouseHeld[(int)b];
        if (down == held) return;
        held = down;
        if (down) _feed.MouseDown(b);
        else _feed.MouseUp(b);
    }

    private void PollTouches()
    {
        if (!_touchAvailable) return;
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NotImplementedException)
        {
            _touchAvailable = false; // no touch screen: the mouse is the finger
            return;
        }
        var seen = _seen;
        seen.Clear();
        foreach (var t in touches)
        {
            // Finger ids start at 1: 0 is the mouse.
            int id = t.Id + 1 <= 0 ? int.MaxValue : t.Id + 1;
            var p = new NVector2(t.Position.X, t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    _touches[id] = p;
                    _feed.TouchDown(id, p);
                    seen.Add(id);
                    break;
                case TouchLocationState.Moved:
                    // A finger first met in the Moved state, for instance one that stayed down
                    // while focus was lost, is opened with TouchDown, so the feed gets no move for
                    // an id it was not given.
                    if (!_touches.ContainsKey(id)) _feed.TouchDown(id, p);
                    else if (_touches[id] != p) _feed.TouchMove(id, p);
                    _touches[id] = p;
                    seen.Add(id);
                    break;
                case TouchLocationState.Released:
                    // Removing the finger here also keeps the pass over missing fingers below from
                    // cancelling it a second time.
                    if (_touches.Remove(id)) _feed.TouchUp(id, p);
                    break;
            }
        }
        // Reused lists: polling runs every frame and must not allocate.
        _lost.Clear();
        // A tracked finger missing from this reading ended without a Released state, so it is
        // cancelled rather than lifted. The ids are gathered first so that removal happens after
        // the walk over the keys.
        foreach (var id in _touches.Keys)
            if (!seen.Contains(id)) _lost.Add(id);
        foreach (var id in _lost)
        {
            _touches.Remove(id);
            _feed.TouchCancel(id);
        }
    }

    private void ReleaseAll()
    {
        foreach (var k in _held) _feed.KeyUp(k);
        _held.Clear();
        for (int i = 0; i < 3; i++)
            if (_mouseHeld[i]) { _mouseHeld[i] = false; _feed.MouseUp((EngineMouseButton)i); }
        foreach (var id in _touches.Keys) _feed.TouchCancel(id);
        _touches.Clear();
    }

    private static NVector2 Num(Vector2 v) => new(v.X, v.Y);

    private static int PadButtons(GamePadState s)
    {
        int m = 0;
        // Sets the bit numbered by the button's GamepadButton value: a value of 3 contributes 8.
        // The values must be distinct and below 32, or buttons would overlap in the int.
        void Add(ButtonState b, GamepadButton which) { if (b == ButtonState.Pressed) m |= 1 << (int)which; }
        Add(s.Buttons.A, GamepadButton.A);
        Add(s.Buttons.B, GamepadButton.B);
        Add(s.Buttons.X, GamepadButton.X);
        Add(s.Buttons.Y, GamepadButton.Y);
        Add(s.Buttons.LeftShoulder, GamepadButton.LeftShoulder);
        Add(s.Buttons.RightShoulder, GamepadButton.RightShoulder);
        Add(s.Buttons.Back, GamepadButton.Back);
        Add(s.Buttons.Start, GamepadButton.Start);
        Add(s.Buttons.LeftStick, GamepadButton.LeftStick);
        Add(s.Buttons.RightStick, GamepadButton.RightStick);
        Add(s.DPad.Up, GamepadButton.DPadUp);
        Add(s.DPad.Down, GamepadButton.DPadDown);
        Add(s.DPad.Left, GamepadButton.DPadLeft);
        Add(s.DPad.Right, GamepadButton.DPadRight);
        return m;
    }

    private static (Keys, EngineKey)[] BuildKeyTable()
    {
        var table = new List<(Keys, EngineKey)>();
        // These loops count through both enums in step, so letters, digits and function keys must
        // be consecutive and in the same order in each: i = 2 pairs Keys.C with EngineKey.A + 2.
        // Reordering EngineKey would silently misroute keys.
        for (int i = 0; i < 26; i++) table.Add((Keys.A + i, (EngineKey)((int)EngineKey.A + i)));
        for (int i = 0; i < 10; i++) table.Add((Keys.D0 + i, (EngineKey)((int)EngineKey.Alpha0 + i)));
        for (int i = 0; i < 12; i++) table.Add((Keys.F1 + i, (EngineKey)((int)EngineKey.F1 + i)));
        table.AddRange(new (Keys, EngineKey)[]
        {
            (Keys.Up, EngineKey.UpArrow), (Keys.Down, EngineKey.DownArrow), (Keys.Left, EngineKey.LeftArrow), (Keys.Right, EngineKey.RightArrow),
            (Keys.Space, EngineKey.Space), (Keys.Enter, EngineKey.Enter), (Keys.Escape, EngineKey.Escape), (Keys.Tab, EngineKey.Tab),
            (Keys.Back, EngineKey.Backspace), (Keys.Delete, EngineKey.Delete), (Keys.Insert, EngineKey.Insert), (Keys.Home, EngineKey.Home),
            (Keys.End, EngineKey.End), (Keys.PageUp, EngineKey.PageUp), (Keys.PageDown, EngineKey.PageDown),
            (Keys.LeftShift, EngineKey.LeftShift), (Keys.RightShift, EngineKey.RightShift),
            (Keys.LeftControl, EngineKey.LeftControl), (Keys.RightControl, EngineKey.RightControl),
            (Keys.LeftAlt, EngineKey.LeftAlt), (Keys.RightAlt, EngineKey.RightAlt),
            (Keys.OemMinus, EngineKey.Minus), (Keys.OemPlus, EngineKey.Equals), (Keys.OemComma, EngineKey.Comma),
            (Keys.OemPeriod, EngineKey.Period), (Keys.OemQuestion, EngineKey.Slash),
        });
        return table.ToArray();
    }
}
