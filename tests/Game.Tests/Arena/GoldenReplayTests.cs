/*
 * Proves that a match is deterministic and that its outcome has not shifted. Script describes the
 * key presses, a saved recording of them is loaded, and Play runs it in a fresh host and returns
 * the state hash with the distance travelled and props eaten. The test plays it twice, compares
 * the runs with each other and then with the pinned hash.
 */
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>
/// A fixed seed and a recorded input stream replay a match exactly. The end state's hash is pinned: it changes
/// only when the game's behaviour changes on purpose (then regenerate with SINKHOLE_WRITE_GOLDEN=1 and update it).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class GoldenReplayTests
{
    /// <summary>
    /// Belongs to this seed and this script together; changing either calls for a new value.
    /// </summary>
    private const string Golden = "DF4880868D971B7D";
    private const int Seed = 7;

    private static string RecordingPath => Path.Combine(AppContext.BaseDirectory, "Arena", "golden-level0.input");

    /// <summary>The opening, Space to start, then fifteen seconds of arrow keys: forward, curves both ways, back.</summary>
    private static InputRecording Script()
    {
        var rec = new InputRecording();
        var events = new List<InputEvent>();
        // Presses go into the first frame and the rest are empty. Releases wait in the shared list
        // for the next call's first frame, so W followed by W and D sends W up, W down, D down.
        void Hold(int frames, params Key[] keys)
        {
            foreach (var k in keys) events.Add(new InputEvent(InputEventType.KeyDown, (int)k));
            rec.AddFrame(events);
            events.Clear();
            for (int i = 1; i < frames; i++) rec.AddFrame(Array.Empty<InputEvent>());
            foreach (var k in keys) events.Add(new InputEvent(InputEventType.KeyUp, (int)k));
        }
        Hold(90); // the opening: the level loads and the holes are placed
        Hold(1, Key.Space); // tap to start
        Hold(90, Key.W);
        Hold(60, Key.W, Key.D);
        Hold(120, Key.D);
        Hold(90, Key.S, Key.D);
        Hold(150, Key.S);
        Hold(60, Key.A);
        Hold(120, Key.A, Key.W);
        Hold(60);
        Hold(150, Key.W);
        // Delivers the last release of W, which would otherwise stay in the list. The total is 991
        // held frames plus this one, 992.
        rec.AddFrame(events);
        return rec;
    }

    private static (string hash, float travelled, int eaten) Play(InputRecording recording)
    {
        using var host = new HeadlessHost(seed: Seed, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        host.world.GetSystem<InputSystem>().StartReplay(recording);
        // Steps exactly the recorded frames, since extra ones would change the end state.
        host.Step(recording.frameCount);
        Assert.True(GameplayManager.instance!.isStarted, "Space started the match");
        var player = PlayersManager.instance!.players[0];
        var start = LevelBehaviour.instance!.startPosBehaviour!.position;
        // The hash is taken while the host is still alive; it is disposed on return.
        return (Hash(), System.Numerics.Vector3.Distance(start, player.transform.position), player.totalItemsEat);
    }

    private static string Hash() => MatchStateHash.Compute();

    [Fact]
    public void RecordedMatch_ReplaysToThePinnedEndState()
    {
        if (Environment.GetEnvironmentVariable("SINKHOLE_WRITE_GOLDEN") == "1")
        {
            // Writes into the source folder, while the load below reads the copy beside the test
            // binaries. The pinned hash is not rewritten and must be edited by hand.
            var source = Path.Combine(FindTestsFolder(), "Arena", "golden-level0.input");
            Script().Save(source);
        }
        var recording = InputRecording.Load(RecordingPath);
        // Catches a script changed without saving a new recording, though only when the number of
        // frames differs.
        Assert.Equal(Script().frameCount, recording.frameCount);
        var first = Play(recording);
        var second = Play(recording);
        Assert.True(first.travelled > 5f, "the keys drove the player's hole");
        Assert.True(first.eaten > 0, "the drive swallowed props");
        // Compared before the pinned value, so a failure here means the replay itself varies, and
        // a failure on the next line means behaviour changed.
        Assert.Equal(first.hash, second.hash);
        Assert.Equal(Golden, first.hash);
    }

    private static string FindTestsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sinkhole.Game.Tests.csproj"))) return d.FullName;
        throw new DirectoryNotFoundException("tests/Game.Tests not found above the test binaries.");
    }
}
