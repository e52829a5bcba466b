/*
 * Turns queued device events into one world's input state for a frame. FrameStart drives it:
 * BeginSnapshot clears what lasts one frame, Apply changes the state event by event, and
 * PublishSnapshot builds the touch list and calls the finger listeners. Events come either from
 * the feed, where Undoes decides which must wait, or from a replay, whose frames were already
 * split that way. Held keys, buttons, fingers and the pad carry over between frames, while pressed
 * and released flags last for one.
 */
using System.Numerics;
using System.Text;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Input;

/// <summary>
/// The input of one world. The host writes device changes into <see cref="feed"/> between frames;
/// at the start of each frame they become the snapshot that <see cref="Input"/> reads all frame long.
/// A change that would undo one made in the same batch (a finger lifted in the frame it touched down,
/// a key released in the frame it was pressed) waits for the next frame, so no press is ever lost.
/// While recording, the events applied in each frame are kept; a replay applies them instead of the feed.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    public override int order => -1000;

    public readonly InputFeed feed = new();

    /// <summary>The left mouse button acts as a finger with id <see cref="Input.MouseFingerId"/>.</summary>
    public bool mouseAsFinger = true;

    /// <summary>
    /// Held flags persist until a release is applied; the Down, Up and Repeat arrays describe the
    /// current frame. The length matches the 0xFF mask used on key codes.
    /// </summary>
    private readonly bool[] _keysHeld = new bool[256];
    private readonly bool[] _keysDown = new bool[256];
    private readonly bool[] _keysUp = new bool[256];
    private readonly bool[] _keysRepeat = new bool[256];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    /// <summary>
    /// The lasting state of the fingers, at most one entry per id. The touch list below is rebuilt
    /// from it in every PublishSnapshot.
    /// </summary>
    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly StringBuilder _text = new();
    /// <summary>
    /// The events applied this frame, in order, which is what a recording receives. Events held
    /// back go to the next list and join a later batch.
    /// </summary>
    private readonly List<InputEvent> _batch = new();
    private readonly List<InputEvent> _deferred = new();
    private readonly HashSet<long> _changedThisBatch = new();
    private readonly HashSet<long> _waiting = new();

    private GamepadState _pad;
    /// <summary>
    /// One bit per GamepadButton, collected over the pad events of a frame: X has value 2, so its
    /// bit is 4.
    /// </summary>
    private int _padPressed, _padReleased;
    private Vector2 _mousePosition;
    private Vector2 _scroll;
    private int _width = 1920, _height = 1080;
    private bool _anyKeyDown;

    private InputRecording? _recording;
    private InputRecording? _replay;
    private int _replayFrame;

    private sealed class Finger
    {
        public int id;
        /// <summary>
        /// frameStart is the position when the frame began and gives the frame's movement; start
        /// stays where the finger first touched.
        /// </summary>
        public Vector2 position, frameStart, start;
        public TouchPhase phase;
    }

    // ---- snapshot (what Input reads) ----

    public IReadOnlyList<Touch> touches => _touches;
    public Vector2 mousePosition => _mousePosition;
    public Vector2 mouseScrollDelta => _scroll;
    public string inputString { get; private set; } = "";
    public int screenWidth => _width;
    public int screenHeight => _height;
    public GamepadState gamepad => _pad;
    public bool anyKey { get; private set; }
    public bool anyKeyDown => _anyKeyDown;

    public bool GetKey(Key k) => _keysHeld[(int)k];
    public bool GetKeyDown(Key k) => _keysDown[(int)k];
    public bool GetKeyUp(Key k) => _keysUp[(int)k];

    /// <summary>Pressed this frame, or repeated by the system while held (for editing keys).</summary>
    public bool GetKeyRepeat(Key k) => _keysDown[(int)k] || _keysRepeat[(int)k];

    /// <summary>
    /// The unsigned cast covers both ends of the range with one test: -1 becomes 4294967295, so a
    /// bad index reads as not pressed.
    /// </summary>
    public bool GetMouseButton(int b) => (uint)b < 3 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _mouseUp[b];

    public bool GetButton(GamepadButton b) => _pad.IsHeld(b);
    public bool GetButtonDown(GamepadButton b) => (_padPressed & (1 << (int)b)) != 0;
    public bool GetButtonUp(GamepadButton b) => (_padReleased & (1 << (int)b)) != 0;

    /// <summary>The touch of a finger this frame, if it is on the screen (or lifted this frame).</summary>
    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
            if (t.fingerId == fingerId) { touch = t; return true; }
        touch = default;
        return false;
    }

    // ---- finger events (the multi-finger touch events game code listens to) ----

    public event Action<Touch>? fingerDown;
    public event Action<Touch>? fingerMove;
    /// <summary>
    /// Also raised for a cancelled touch; a listener that must tell the two apart checks the phase.
    /// </summary>
    public event Action<Touch>? fingerUp;

    // ---- recording and replay ----

    public bool isRecording => _recording != null;
    public bool isReplaying => _replay != null;

    /// <summary>Keeps every frame's applied events from the next frame on. Starts with the window size and mouse position.</summary>
    public InputRecording StartRecording()
    {
        _recording = new InputRecording();
        // Placed ahead of the waiting live events, so the first recorded frame sets the window
        // size and mouse position before input that depends on them.
        feed.pending.Insert(0, new InputEvent(InputEventType.WindowSize, 0, _width, _height));
        feed.pending.Insert(1, new InputEvent(InputEventType.MouseMove, 0, _mousePosition.X, _mousePosition.Y));
        return _recording;
    }

    /// <summary>
    /// Returns null when nothing was being recorded. The object is the one StartRecording handed
    /// out, and it stops growing here.
    /// </summary>
    public InputRecording? StopRecording()
    {
        var r = _recording;
        _recording = null;
        return r;
    }

    /// <summary>From the next frame on, frames take their input from the recording; the live feed is ignored until it ends.</summary>
    public void StartReplay(InputRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        _replay = recording;
        // Just the frame index is rewound. Held keys and fingers stay as they are, so the starting
        // state has to match the recording's.
        _replayFrame = 0;
    }

    public void StopReplay() => _replay = null;

    // ---- the frame ----

    protected internal override void FrameStart()
    {
        // Must come first: Apply sets the one-frame flags, and Undoes reads them to learn what
        // this batch has already changed.
        BeginSnapshot();
        _batch.Clear();
        if (_replay != null)
        {
            // Live events are dropped during a replay, so they do not all arrive at once when it
            // ends.
            feed.pending.Clear();
            if (_replayFrame < _replay.frameCount) _batch.AddRange(_replay.Frame(_replayFrame++));
            // The replay is let go in the frame that applies its last events. With two frames, the
            // second FrameStart raises the index to 2 and clears the replay, and the third reads
            // the feed again.
            if (_replayFrame >= _replay.frameCount) _replay = null;
            foreach (var e in _batch) Apply(e);
        }
        else
        {
            // Events held back last frame are already in the list, so new ones line up behind them
            // and each key or finger keeps its order.
            _deferred.AddRange(feed.pending);
            feed.pending.Clear();
            // The loop below adds to the deferred list, so it walks a copy.
            var queue = _deferred.ToArray();
            _deferred.Clear();
            _changedThisBatch.Clear();
            _waiting.Clear();
            foreach (var e in queue)
            {
                long subject = e.subject;
                // Queued down, up, down of one key takes three frames: the first applies the down,
                // the up would undo it and waits, and the second down waits behind it. The next
                // frame applies the up, and the last down follows a frame later. Events with
                // subject 0, such as text or mouse movement, do not wait.
                if (subject != 0 && (_waiting.Contains(subject) || (_changedThisBatch.Contains(subject) && Undoes(e))))
                {
                    // This finger or key waits for the next frame, keeping its own order; others go on.
                    _waiting.Add(subject);
                    _deferred.Add(e);
                    continue;
                }
                if (subject != 0) _changedThisBatch.Add(subject);
                _batch.Add(e);
                Apply(e);
            }
        }
        // Recorded after deferral, so an event is stored in the frame that applied it and a replay
        // needs no waiting logic.
        _recording?.AddFrame(_batch);
        PublishSnapshot();
    }

    /// <summary>
    /// True if the event would reverse a change made in this same frame. Releasing a key held since
    /// an earlier frame is not an undo, because its Down flag has been cleared by then.
    /// </summary>
    private bool Undoes(in InputEvent e) => e.type switch
    {
        InputEventType.KeyUp => _keysDown[e.code & 0xFF],
        InputEventType.KeyDown => _keysUp[e.code & 0xFF],
        InputEventType.MouseUp => (uint)e.code < 3 && _mouseDown[e.code],
        InputEventType.MouseDown => (uint)e.code < 3 && _mouseUp[e.code],
        InputEventType.TouchUp or InputEventType.TouchCancel => FindFinger(e.code) is { phase: TouchPhase.Began },
        InputEventType.TouchDown => FindFinger(e.code) is { phase: TouchPhase.Ended or TouchPhase.Canceled },
        _ => false,
    };

    private void BeginSnapshot()
    {
        Array.Clear(_keysDown);
        Array.Clear(_keysUp);
        Array.Clear(_keysRepeat);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _padPressed = _padReleased = 0;
        _scroll = Vector2.Zero;
        _text.Clear();
        _anyKeyDown = false;
        // Ended fingers stay for one frame so game code can see the lift. They must go before the
        // loop below, which would otherwise mark them Stationary and bring them back to life.
        _fingers.RemoveAll(static f => f.phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (var f in _fingers)
        {
            f.frameStart = f.position;
            f.phase = TouchPhase.Stationary;
        }
    }

    private void PublishSnapshot()
    {
        inputString = _text.ToString();
        bool any = false;
        for (int i = 0; i < _keysHeld.Length && !any; i++) any |= _keysHeld[i];
        // Counts keys and the three mouse buttons, but not gamepad buttons.
        anyKey = any || _mouseHeld[0] || _mouseHeld[1] || _mouseHeld[2];
        // The same list object is refilled each frame, so code that wants to keep touches must
        // copy them.
        _touches.Clear();
        foreach (var f in _fingers)
            _touches.Add(new Touch(f.id, f.position, f.phase == TouchPhase.Began ? Vector2.Zero : f.position - f.frameStart, f.phase, f.start));
        // Listeners run after the whole list is built, so the first one already sees the other
        // fingers of this frame.
        foreach (var t in _touches)
        {
            var handler = t.phase switch
            {
                TouchPhase.Began => fingerDown,
                TouchPhase.Moved => fingerMove,
                TouchPhase.Ended or TouchPhase.Canceled => fingerUp,
                _ => null,
            };
            if (handler == null) continue;
            // An exception skips the remaining listeners for this touch, but the next touch is
            // still delivered.
            try { handler(t); }
            catch (Exception ex) { world.ReportException(ex, "finger event listener"); }
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.type)
        {
            case InputEventType.KeyDown:
            {
                int k = e.code & 0xFF;
                if (k == 0 || _keysHeld[k]) break; // auto-repeat is not a new press
                _keysHeld[k] = true;
                _keysDown[k] = true;
                _anyKeyDown = true;
                break;
            }
            case InputEventType.KeyUp:
            {
                int k = e.code & 0xFF;
                // A release for a key that is not held sets no Up flag.
                if (!_keysHeld[k]) break;
                _keysHeld[k] = false;
                _keysUp[k] = true;
                break;
            }
            case InputEventType.KeyRepeat:
            {
                int k = e.code & 0xFF;
                if (_keysHeld[k]) _keysRepeat[k] = true;
                break;
            }
            case InputEventType.Text:
                // Several text events in one frame are joined in their order of arrival.
                foreach (var c in e.text ?? "")
                    if (c >= ' ' && c != '\u007f') _text.Append(c);
                break;
            case InputEventType.MouseMove:
                if (!float.IsFinite(e.x) || !float.IsFinite(e.y)) break;
                _mousePosition = new Vector2(e.x, e.y);
                if (mouseAsFinger && _mouseHeld[0]) MoveFinger(Input.MouseFingerId, _mousePosition);
                break;
            case InputEventType.MouseDown:
                if ((uint)e.code >= 3 || _mouseHeld[e.code]) break;
                _mouseHeld[e.code] = true;
                _mouseDown[e.code] = true;
                _anyKeyDown = true;
                // The finger starts at the last known mouse position, so a move to the click point
                // has to be queued before the press.
                if (e.code == 0 && mouseAsFinger) AddFinger(Input.MouseFingerId, _mousePosition);
                break;
            case InputEventType.MouseUp:
                if ((uint)e.code >= 3 || !_mouseHeld[e.code]) break;
                _mouseHeld[e.code] = false;
                _mouseUp[e.code] = true;
                if (e.code == 0 && mouseAsFinger) EndFinger(Input.MouseFingerId, _mousePosition, TouchPhase.Ended);
                break;
            case InputEventType.Scroll:
                // Wheel events add up within a frame: 1 notch and then 2 give 3.
                if (float.IsFinite(e.x) && float.IsFinite(e.y)) _scroll += new Vector2(e.x, e.y);
                break;
            case InputEventType.TouchDown:
                if (!float.IsFinite(e.x) || !float.IsFinite(e.y)) break;
                // A second down for a finger already on the screen counts as a move, so it causes
                // no second Began.
                if (FindFinger(e.code) is { } live) MoveFinger(live.id, new Vector2(e.x, e.y));
                else AddFinger(e.code, new Vector2(e.x, e.y));
                break;
            case InputEventType.TouchMove:
                if (float.IsFinite(e.x) && float.IsFinite(e.y)) MoveFinger(e.code, new Vector2(e.x, e.y));
                break;
            case InputEventType.TouchUp:
            {
                var f = FindFinger(e.code);
                // A lift with an unusable position still ends the finger, at its last known place;
                // ignoring the event would leave it held down.
                var pos = float.IsFinite(e.x) && float.IsFinite(e.y) ? new Vector2(e.x, e.y) : f?.position ?? default;
                EndFinger(e.code, pos, TouchPhase.Ended);
                break;
            }
            case InputEventType.TouchCancel:
                EndFinger(e.code, FindFinger(e.code)?.position ?? default, TouchPhase.Canceled);
                break;
            case InputEventType.WindowSize:
                // A minimised window reports 0; keep at least one pixel so scaling never divides by zero.
                if (float.IsFinite(e.x) && float.IsFinite(e.y))
                {
                    // The upper bound keeps the cast to int in range; fractions are cut off.
                    _width = (int)Math.Clamp(e.x, 1f, 65536f);
                    _height = (int)Math.Clamp(e.y, 1f, 65536f);
                }
                break;
            case InputEventType.Gamepad:
            {
                var s = e.pad.Sanitized();
                // Resetting to the empty state makes held buttons count as released: unplugging
                // with A and B down (mask 3) sets both release bits.
                if (!s.connected) s = GamepadState.Disconnected;
                // Pad events are not deferred, so the edges accumulate instead. Buttons going 0,
                // 1, 0 in one frame leave A both pressed and released, though not held. The old
                // state must stay in place until both comparisons are done.
                _padPressed |= s.buttons & ~_pad.buttons;
                _padReleased |= _pad.buttons & ~s.buttons;
                _pad = s;
                break;
            }
        }
    }

    /// <summary>
    /// Also finds a finger that ended this frame, so callers check the phase before treating it as
    /// live.
    /// </summary>
    private Finger? FindFinger(int id)
    {
        foreach (var f in _fingers)
            if (f.id == id) return f;
        return null;
    }

    private void AddFinger(int id, Vector2 pos)
    {
        var f = FindFinger(id);
        if (f != null && f.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        // An ended finger with this id is replaced, which keeps ids unique in the list.
        if (f != null) _fingers.Remove(f);
        _fingers.Add(new Finger { id = id, position = pos, frameStart = pos, start = pos, phase = TouchPhase.Began });
    }

    private void MoveFinger(int id, Vector2 pos)
    {
        var f = FindFinger(id);
        if (f == null || f.phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        f.position = pos;
        // A new finger stays Began for its whole first frame even if it moves. Later, the
        // comparison is with the frame's start, so moving from 10 to 14 and back to 10 is
        // Stationary.
        if (f.phase != TouchPhase.Began) f.phase = pos == f.frameStart ? TouchPhase.Stationary : TouchPhase.Moved;
    }

    private void EndFinger(int id, Vector2 pos, TouchPhase phase)
    {
        var f = FindFinger(id);
        if (f == null || f.phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        f.position = pos;
        // This marks the finger without removing it; BeginSnapshot takes it out next frame. An
        // unknown or already ended finger is left alone, so a lift is reported once.
        f.phase = phase;
    }
}
