using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>Holes swallowing holes: who may swallow whom and from how near, and what follows for both sides.</summary>
[Collection(GameCollection.Name)]
public sealed class HoleEatingTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly ArenaKit kit;
        public readonly ArenaKit.Match match;
        public readonly Player[] holes;
        public readonly List<bool> eatenNotices = new();
        private readonly Action<bool> _listener;

        /// <summary>Holes at the given level indices of a growth table of the given sizes; the first is the player's.</summary>
        public Fixture(float[] sizes, params (Vector3 at, int level, bool isPlayer)[] specs)
        {
            var rows = sizes.Select(s => (8, s)).Append((0, 30f)).ToArray();
            kit = new ArenaKit(growth: ArenaKit.Growth(rows), powers: ArenaKit.Powers(shield: new[] { 5 }));
            holes = specs.Select((s, i) =>
            {
                var h = kit.Hole(s.at, isPlayer: s.isPlayer, size: sizes[s.level], name: (s.isPlayer ? "Player" : "Rival ") + i);
                h.currentLevel = s.level;
                return h;
            }).ToArray();
            match = kit.BuildMatch(holes);
            match.hud.killCountText = UiKit.Label("Kills", UiBuild.Canvas("Kills HUD").transform, default, new Vector2(100, 40), "X0", 20, Color.white);
            _listener = eatenNotices.Add;
            Player.OnPlayerGotEaten += _listener;
            kit.host.Step();
        }

        public void StartAll() => match.director.startAllPlayers();

        public void Dispose()
        {
            Player.OnPlayerGotEaten -= _listener;
            kit.Dispose();
        }
    }

    private static (Vector3, int, bool) Rival(float x, int level) => (new Vector3(x, 0, 0), level, false);

    [Theory]
    [InlineData(3.0f, 2.0f, 0.95f, true)]   // one whole unit larger, centres closer than 0.5·3 − 0.25·2 = 1
    [InlineData(3.0f, 2.0f, 1.05f, false)]  // just outside that reach
    [InlineData(2.9f, 2.0f, 0.0f, false)]   // less than a whole unit larger: never, even dead centre
    [InlineData(6.0f, 2.0f, 2.45f, true)]   // 3 − 0.5 = 2.5
    [InlineData(6.0f, 2.0f, 2.55f, false)]
    [InlineData(2.0f, 2.0f, 0.0f, false)]   // equals do not eat each other
    public void Hole_SwallowsAnother_OnlyWhenAWholeUnitLarger_AndItsCentreIsWellInsideTheRim(float eater, float target, float distance, bool swallowed)
    {
        using var f = new Fixture(new[] { target, eater }, (new Vector3(-15, 0, -15), 0, true), Rival(0f, 1), Rival(distance, 0));
        f.StartAll();
        f.kit.Run(0.2f);

        Assert.Equal(swallowed, f.holes[2].isGotEaten);
        Assert.False(f.holes[1].isGotEaten);
        Assert.Equal(swallowed ? new[] { false } : Array.Empty<bool>(), f.eatenNotices);
    }

    [Fact]
    public void PlayerSwallowingARival_HidesAndStopsItForTheMatch_CountsAKill_AndEarnsTwoCreditsOfFifty()
    {
        using var f = new Fixture(new[] { 2f, 4f }, (Vector3.Zero, 1, true), Rival(20f, 0));
        f.kit.host.world.GetSystem<AudioSystem>().SetBackend(new RecordingAudioBackend());
        var audio = SoundRig.BuildAudioManager();
        var player = f.holes[0];
        var rival = f.holes[1];
        var bot = (AiController)rival.controller!;
        var later = f.kit.Sphere(new Vector3(0.5f, 0, 0.5f), 0.2f, body: false);
        later.sceneObject.SetActive(false);
        f.StartAll();
        f.kit.host.Step();
        Assert.False(rival.isGotEaten);

        rival.transform.position = new Vector3(0.3f, 0, 0); // drives into the player's hole
        f.kit.host.Step(2);

        Assert.True(rival.isGotEaten);
        Assert.False(rival.mainVisual!.activeSelf);
        Assert.False(bot.canMove);
        Assert.Equal(new[] { false }, f.eatenNotices);
        Assert.Equal(1, player.controller!.playerKillCount);
        Assert.Equal("X1", f.match.hud.killCountText!.text);
        Assert.Equal(100, f.match.director.currentlevelPointObjective);
        Assert.Equal(0, player.currentItemLevel); // no level-bar progress
        Assert.True(audio.eatAi!.isPlaying);

        // Moved off the player's hole and the holes started again (a break ends, a revive): it stays out,
        // and its mouth takes nothing.
        f.kit.Run(1f);
        rival.transform.position = new Vector3(10f, 0, 0);
        later.transform.position = new Vector3(10f, 0.2f, 0);
        later.sceneObject.SetActive(true);
        f.StartAll();
        f.kit.Run(3f);
        Assert.False(bot.canMove);
        Assert.Equal(new Vector3(10f, 0, 0), rival.transform.position);
        Assert.True(later != null && later.hole == null, "a swallowed rival's mouth takes no prop");
        Assert.Equal(new[] { false }, f.eatenNotices); // never swallowed twice
    }

    [Fact]
    public void RivalSwallowingThePlayer_StopsThePlayersHoleWhereItIs_AndTheMatchIsLost()
    {
        using var f = new Fixture(new[] { 2f, 4f }, (Vector3.Zero, 0, true), Rival(0.4f, 1));
        var player = f.holes[0];
        var pc = (PlayerController)player.controller!;
        pc.stickOverride = () => new Vector2(0f, 1f);
        f.StartAll();
        f.kit.host.Step(2);

        Assert.True(player.isGotEaten);
        Assert.False(pc.canMove);
        Assert.True(f.match.director.isFail);
        Assert.Equal(new[] { true }, f.eatenNotices);
        Assert.True(player.mainVisual!.activeSelf, "the player's hole stays visible");
        Assert.Equal(0, f.holes[1].controller!.playerKillCount);
        var at = player.transform.position;
        f.kit.Run(1f);
        Assert.Equal(at, player.transform.position);
        Assert.Equal(new[] { true }, f.eatenNotices);
    }

    [Fact]
    public void Scan_PassesOverSwallowedAndShieldedHoles_TakesOnePerFrame_AndTheShieldRunsOnlyWhileUnpaused()
    {
        // All within reach of the big rival, in roster order: already swallowed, shielded, then two free ones.
        using var f = new Fixture(new[] { 2f, 6f }, (new Vector3(-15, 0, -15), 0, true), Rival(0f, 1),
            Rival(0.5f, 0), Rival(-0.5f, 0), Rival(0f, 0), (new Vector3(0, 0, 0.5f), 0, false));
        var eater = f.holes[1];
        var (gone, shielded, first, second) = (f.holes[2], f.holes[3], f.holes[4], f.holes[5]);
        gone.isGotEaten = true;
        ((AiController)shielded.controller!).startShieldEffect(1);
        f.StartAll();
        f.kit.host.Step();
        Assert.True(shielded.controller!.isShieldActive);
        Assert.True(first.isGotEaten);
        Assert.False(second.isGotEaten);
        f.kit.host.Step();
        Assert.True(second.isGotEaten);
        Assert.False(shielded.isGotEaten);
        Assert.Equal(new[] { false, false }, f.eatenNotices);

        // A break: the shield's seconds stand still (the holes keep running here, so the eater keeps looking).
        f.match.hud.isGamePaused = true;
        f.kit.Run(2f);
        Assert.False(shielded.isGotEaten);
        f.match.hud.isGamePaused = false;
        f.kit.Run(1.2f);
        Assert.False(shielded.controller.isShieldActive);
        Assert.True(shielded.isGotEaten);
        Assert.False(eater.isGotEaten);
    }

    [Fact]
    public void StoppedOrSwallowedHole_EatsNothing()
    {
        using var f = new Fixture(new[] { 2f, 4f }, (new Vector3(-15, 0, -15), 0, true), Rival(0f, 1), Rival(0.2f, 0));
        f.kit.Run(0.5f); // the holes have not been started: the match has not begun
        Assert.False(f.holes[2].isGotEaten);

        f.StartAll();
        f.holes[1].isGotEaten = true; // the big one was itself swallowed
        f.kit.Run(0.5f);
        Assert.False(f.holes[2].isGotEaten);
    }
}
