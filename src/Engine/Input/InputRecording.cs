/*
 * Keeps a run's input in memory as a list of frames and turns it into a binary stream and back.
 * The input system adds one frame per step through AddFrame; Save passes the frames to Write,
 * while Load and TryLoad go through Read, which rebuilds them with ReadEvent and AddFrame. The
 * stream holds a header, the frame count, then an event count and the events of each frame, with
 * no field names or lengths to resynchronise on. Write and ReadEvent must therefore agree, type by
 * type, on which values are stored and in what order.
 */
using System.Text;

namespace Sinkhole.Engine.Input;

/// <summary>
/// The input events applied in each frame of a run, in order. With the same seed, replaying them
/// from the same starting point rebuilds every frame's input exactly. Saved as a small binary file.
/// </summary>
public sealed class InputRecording
{
    private const uint Magic = 0x4E495353; // "SSIN" little-endian: Sinkhole input
    /// <summary>
    /// Read refuses a file with another number, so raise this when the layout changes; otherwise
    /// older files would be read with the wrong field order.
    /// </summary>
    private const ushort Version = 1;
    /// <summary>
    /// Read checks the stored counts against these two limits before looping, so a damaged number
    /// ends in a clear error instead of a very long read.
    /// </summary>
    private const int MaxFrames = 10_000_000;
    private const int MaxEventsPerFrame = 100_000;

    /// <summary>
    /// The list position is the frame number. A frame without input is kept as an empty array,
    /// because dropping it would shift later input to an earlier frame.
    /// </summary>
    private readonly List<InputEvent[]> _frames = new();

    public int frameCount => _frames.Count;

    public IReadOnlyList<InputEvent> Frame(int index) => _frames[index];

    public int eventCount
    {
        get
        {
            int n = 0;
            foreach (var f in _frames) n += f.Length;
            return n;
        }
    }

    /// <summary>
    /// The copy matters: the input system and Read both pass a list that they clear and fill again
    /// for the next frame.
    /// </summary>
    public void AddFrame(IReadOnlyList<InputEvent> events) => _frames.Add(events.ToArray());

    public void Save(string path)
    {
        // Taking the full path first gives a bare file name a directory too, namely the current
        // one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The data goes to a neighbouring file that replaces the target once it is complete, so an
        // exception while writing leaves an earlier recording intact. The inner using closes the
        // stream before the move, which Windows needs.
        var tmp = path + ".tmp";
        using (var stream = File.Create(tmp)) Write(stream);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// The stream stays open for the caller, who owns it; disposing the writer just flushes it.
    /// </summary>
    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write(_frames.Count);
        foreach (var frame in _frames)
        {
            // Seven bits per byte keep small counts short: 0 to 127 take one byte, and 300 takes
            // two (AC 02).
            w.Write7BitEncodedInt(frame.Length);
            foreach (var e in frame)
            {
                // The enum's numbers are part of the file format, so renumbering InputEventType
                // would change the meaning of saved files.
                w.Write((byte)e.type);
                switch (e.type)
                {
                    case InputEventType.Text:
                        w.Write(e.text ?? "");
                        break;
                    case InputEventType.Gamepad:
                        w.Write(e.pad.connected);
                        w.Write(e.pad.leftStick.X); w.Write(e.pad.leftStick.Y);
                        w.Write(e.pad.rightStick.X); w.Write(e.pad.rightStick.Y);
                        w.Write(e.pad.leftTrigger); w.Write(e.pad.rightTrigger);
                        w.Write(e.pad.buttons);
                        break;
                    case InputEventType.KeyDown or InputEventType.KeyUp or InputEventType.KeyRepeat or InputEventType.MouseDown or InputEventType.MouseUp or InputEventType.TouchCancel:
                        w.Write7BitEncodedInt(e.code);
                        break;
                    case InputEventType.MouseMove or InputEventType.Scroll or InputEventType.WindowSize:
                        w.Write(e.x); w.Write(e.y);
                        break;
                    // A new event type without its own case would land here, and ReadEvent would
                    // then reject it as unknown; extend both switches together.
                    default: // touches
                        w.Write7BitEncodedInt(e.code);
                        w.Write(e.x); w.Write(e.y);
                        break;
                }
            }
        }
    }

    /// <summary>Reads a recording; a file that is not one, or is cut short, fails with <see cref="InvalidDataException"/> naming the file.</summary>
    public static InputRecording Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Input recording '{path}' is unreadable: {e.Message}", e);
        }
    }

    public static bool TryLoad(string path, out InputRecording? recording, out string? error)
    {
        // InvalidDataException is listed separately because it does not derive from IOException.
        // Exceptions outside these three kinds, such as one for a null path, still reach the
        // caller.
        try
        {
            recording = Load(path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            recording = null;
            error = e.Message;
            return false;
        }
    }

    public static InputRecording Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            if (r.ReadUInt32() != Magic) throw new InvalidDataException("not an input recording (bad header)");
            var version = r.ReadUInt16();
            if (version != Version) throw new InvalidDataException($"version {version} is not supported (expected {Version})");
            int frames = r.ReadInt32();
            if (frames < 0 || frames > MaxFrames) throw new InvalidDataException($"frame count {frames} is out of range");
            var rec = new InputRecording();
            var events = new List<InputEvent>();
            for (int f = 0; f < frames; f++)
            {
                int n = r.Read7BitEncodedInt();
                if (n < 0 || n > MaxEventsPerFrame) throw new InvalidDataException($"frame {f} claims {n} events");
                // One list serves the whole read, since AddFrame copies it.
                events.Clear();
                for (int i = 0; i < n; i++) events.Add(ReadEvent(r, f));
                rec.AddFrame(events);
            }
            return rec;
        }
        catch (EndOfStreamException)
        {
            // The reader throws wherever the bytes run out, in the header as well, and this turns
            // it into the one exception type that Load rewraps with the path.
            throw new InvalidDataException("the file ends in the middle of a frame");
        }
        catch (FormatException e)
        {
            throw new InvalidDataException("a value is malformed: " + e.Message);
        }
    }

    private static InputEvent ReadEvent(BinaryReader r, int frame)
    {
        var type = (InputEventType)r.ReadByte();
        switch (type)
        {
            case InputEventType.Text:
                return new InputEvent(type, text: r.ReadString());
            case InputEventType.Gamepad:
            {
                bool connected = r.ReadBoolean();
                var ls = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
                var rs = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
                float lt = r.ReadSingle(), rt = r.ReadSingle();
                int buttons = r.ReadInt32();
                return new InputEvent(type, pad: new GamepadState(connected, ls, rs, lt, rt, buttons));
            }
            case InputEventType.KeyDown or InputEventType.KeyUp or InputEventType.KeyRepeat or InputEventType.MouseDown or InputEventType.MouseUp or InputEventType.TouchCancel:
                return new InputEvent(type, r.Read7BitEncodedInt());
            case InputEventType.MouseMove or InputEventType.Scroll or InputEventType.WindowSize:
                return new InputEvent(type, 0, r.ReadSingle(), r.ReadSingle());
            case InputEventType.TouchDown or InputEventType.TouchMove or InputEventType.TouchUp:
                // C# evaluates arguments from left to right, so code, x and y are read in the
                // order Write stored them.
                return new InputEvent(type, r.Read7BitEncodedInt(), r.ReadSingle(), r.ReadSingle());
            default:
                throw new InvalidDataException($"unknown event type {(byte)type} in frame {frame}");
        }
    }
}
