/*
 * Checks that recorded input can be saved, loaded and replayed with the same result, and that
 * damaged files are refused with a useful message. Play runs a script frame by frame on a host and
 * takes a Snapshot of the input state after each step; the recorded and replayed lists are then
 * compared as text. A second class sends random events through a stream and compares them frame by
 * frame.
 */
using System.Numerics;
using System.Text;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;

namespace Sinkhole.Engine.Tests.Input;

using Input = Sinkhole.Engine.Input.Input;


public class InputRecordingTests
{
    /// <summary>
    /// Puts the input state a game could read this frame into one string, so a mismatch shows up as
    /// a readable difference. State left out here is not covered by the replay test.
    /// </summary>
    private static string Snapshot()
    {
        var sb = new StringBuilder();
        foreach (var t in Input.touches) sb.Append($"t{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y};");
        // Released keys are listed as well as held ones, because GetKey is already false in the
        // frame that reports the release.
        foreach (var k in Enum.GetValues<Key>())
            if (Input.GetKey(k) || Input.GetKeyUp(k)) sb.Append($"k{k}:{Input.GetKey(k)}{Input.GetKeyDown(k)}{Input.GetKeyUp(k)};");
        sb.Append($"m{Input.mousePosition.X},{Input.mousePosition.Y};s{Screen.width}x{Screen.height};'{Input.inputString}';p{Input.gamepad.leftStick.X}");
        return sb.ToString();
    }

    private static List<string> Play(HeadlessHost host, Action<int, InputDriver> script, int frames)
    {
        var input = host.InputDriver();
        var shots = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            // The script's events must be queued before the step that takes them in, and the
            // snapshot must follow it, while that frame's state is still current.
            script(f, input);
            host.Step();
            shots.Add(Snapshot());
        }
        return shots;
    }

    private static void Script(int f, InputDriver i)
    {
        // Frames 3, 6 and 7 send nothing, so the recording must keep empty frames or later input
        // would shift. Frame 2 presses and releases Space at once, which makes its release show up
        // in frame 3.
        switch (f)
        {
            case 0: i.WindowSize(1280, 720); i.FingerDown(4, new Vector2(10, 20)); break;
            case 1: i.FingerMove(4, new Vector2(15.5f, 20)); i.Type("hé"); break;
            case 2: i.KeyDown(Key.Space); i.KeyUp(Key.Space); i.FingerUp(4, new Vector2(15.5f, 21)); break;
            case 4: i.MouseMove(new Vector2(300, 300)); i.MouseDown(); i.Gamepad(new GamepadState(true, new Vector2(0.25f, 0), default, 0, 0, 0)); break;
            case 5: i.MouseUp(); break;
        }
    }

    [Fact]
    public void ReplayFromFile_RebuildsEveryFramesInput()
    {
        var path = Path.Combine(Path.GetTempPath(), "sinkhole-tests", Guid.NewGuid().ToString("N"), "run.input");
        List<string> recorded;
        // The recording host is disposed before the replay host is made, so no input state can
        // carry over and make the lists match by accident.
        using (var host = new HeadlessHost())
        {
            var rec = host.world.GetSystem<InputSystem>().StartRecording();
            recorded = Play(host, Script, 8);
            rec.Save(path);
        }

        using var replayHost = new HeadlessHost();
        var sys = replayHost.world.GetSystem<InputSystem>();
        sys.StartReplay(InputRecording.Load(path));
        // Live input during a replay is ignored.
        var replayed = Play(replayHost, (f, i) => { if (f == 3) i.KeyDown(Key.Q); }, 8);

        Assert.Equal(recorded, replayed);
        // All 8 recorded frames have been used up by now, so the replay must have ended by itself.
        Assert.False(sys.isReplaying);
        Assert.True(new FileInfo(path).Length < 400, "a few frames of input make a small file");
    }

    public static TheoryData<string, byte[]> CorruptFiles()
    {
        // Each bad file starts from one valid recording and spoils a single thing, so that the
        // reader gets as far as the check in question. The fixed byte offsets follow the file
        // layout and must change along with InputRecording.Write.
        var good = new MemoryStream();
        var rec = new InputRecording();
        rec.AddFrame(new[] { new InputEvent(InputEventType.TouchDown, 1, 5, 5), new InputEvent(InputEventType.Text, text: "abc") });
        rec.Write(good);
        var bytes = good.ToArray();
        var badType = (byte[])bytes.Clone();
        badType[11] = 99; // first event's type byte
        var hugeCount = (byte[])bytes.Clone();
        // Overwrites a 32-bit count with 2147483647. It has to be refused as out of range and not
        // taken as a size to read or allocate.
        BitConverter.GetBytes(int.MaxValue).CopyTo(hugeCount, 6);
        return new TheoryData<string, byte[]>
        {
            { "not an input recording", new byte[] { 1, 2, 3, 4, 5, 6 } },
            { "ends in the middle", bytes[..(bytes.Length - 2)] },
            { "unknown event type 99", badType },
            { "out of range", hugeCount },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptRecording_FailsWithAMessageNamingTheFile(string expected, byte[] content)
    {
        var path = Path.Combine(Path.GetTempPath(), $"sinkhole-bad-{Guid.NewGuid():N}.input");
        File.WriteAllBytes(path, content);
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
        // The same file goes through both ways of loading: Load throws, while TryLoad turns the
        // failure into false, a null recording and an error text.
        Assert.False(InputRecording.TryLoad(path, out var r, out var error));
        Assert.Null(r);
        Assert.NotNull(error);
    }

    [Fact]
    public void MissingRecording_IsReportedByTryLoad()
    {
        // A missing file is an ordinary failure for TryLoad, so no exception may escape.
        Assert.False(InputRecording.TryLoad("/nonexistent/dir/none.input", out _, out var error));
        Assert.NotNull(error);
    }
}

public class InputRecordingRoundTripTests
{
    [Fact]
    public void RandomEventStreams_ComeBackFromTheFileUnchanged()
    {
        // The fixed seed repeats the same 50 runs each time, so a failure can be reproduced.
        var rng = new System.Random(1234);
        var types = Enum.GetValues<InputEventType>();
        for (int run = 0; run < 50; run++)
        {
            var rec = new InputRecording();
            // The upper bound is exclusive: 0 to 29 frames with 0 to 5 events each, so empty
            // recordings and empty frames come up too.
            int frames = rng.Next(0, 30);
            for (int f = 0; f < frames; f++)
            {
                var events = new List<InputEvent>();
                int n = rng.Next(0, 6);
                for (int i = 0; i < n; i++)
                {
                    var type = types[rng.Next(types.Length)];
                    float x = (float)(rng.NextDouble() * 4000 - 1000), y = (float)(rng.NextDouble() * 4000 - 1000);
                    // Each arm fills in only the fields meant for its type. Characters stay below
                    // 0x3000, short of the surrogate range, so any of them is valid text by
                    // itself. An event type added later falls into the last arm, with a number
                    // from 0 to 299.
                    events.Add(type switch
                    {
                        InputEventType.Text => new InputEvent(type, text: new string((char)rng.Next(32, 0x3000), rng.Next(0, 5))),
                        InputEventType.Gamepad => new InputEvent(type, pad: new GamepadState(rng.Next(2) == 0, new Vector2(x, y), new Vector2(y, x), x, y, rng.Next())),
                        InputEventType.MouseMove or InputEventType.Scroll or InputEventType.WindowSize => new InputEvent(type, 0, x, y),
                        InputEventType.TouchDown or InputEventType.TouchMove or InputEventType.TouchUp => new InputEvent(type, rng.Next(-5, int.MaxValue), x, y),
                        _ => new InputEvent(type, rng.Next(0, 300)),
                    });
                }
                rec.AddFrame(events);
            }
            var stream = new MemoryStream();
            rec.Write(stream);
            // Writing leaves the position at the end, so reading without this would find nothing.
            stream.Position = 0;
            var back = InputRecording.Read(stream);
            Assert.Equal(rec.frameCount, back.frameCount);
            for (int f = 0; f < rec.frameCount; f++)
                Assert.Equal(rec.Frame(f), back.Frame(f));
        }
    }
}
