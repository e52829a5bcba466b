/*
 * Tests how the player's hole answers the stick: when it rests, how fast it drives, how it turns,
 * and what starting and stopping do. Most tests call Arena, which feeds the controller a scripted
 * stick in place of the HUD joystick and returns a kit that the caller must dispose. Distances are
 * compared with speed times fixed steps of 0.02 s. The later tests take the real paths instead,
 * through keyboard and joystick, the match director and the audio manager.
 */
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Navigation;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class SteeringTests
{
    /// <summary>
    /// Three speeds against the four levels of Arena's growth table, so level 3 lies beyond the
    /// end.
    /// </summary>
    private static readonly PlayerLevelSpeedData Speeds = new() { speed = new[] { 4f, 6f, 9f } };

    /// <summary>
    /// Builds a hole at the origin with a scripted stick. The stick is set before the first frame,
    /// and StartMoving comes after it; with moving false the hole stays stopped.
    /// </summary>
    private static (ArenaKit kit, Player hole, PlayerController steering) Arena(Func<Vector2> stick, bool moving = true)
    {
        // A floor-less arena: steering does not need props, and the walkable area is large enough.
        var kit = new ArenaKit(ArenaKit.Growth((5, 2f), (5, 2f), (5, 2f), (0, 2f)), speed: Speeds, floor: false);
        NavMesh.area = new NavArea(-200, -200, 200, 200, 2f);
        var hole = kit.Hole(Vector3.Zero);
        var steering = (PlayerController)hole.controller!;
        steering.stickOverride = stick;
        kit.host.Step();
        if (moving) steering.StartMoving();
        return (kit, hole, steering);
    }

    /// <summary>
    /// Runs the kit and returns how many fixed steps really took place, so expected distances need
    /// not assume a count. The clock's difference is rounded because it is a float: about 1 s at
    /// 0.02 s gives 50.
    /// </summary>
    private static int FixedStepsDuring(ArenaKit kit, float seconds)
    {
        float before = kit.host.clock.fixedTime;
        kit.Run(seconds);
        return (int)MathF.Round((kit.host.clock.fixedTime - before) / kit.host.clock.fixedDeltaTime);
    }

    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.02f, 0.02f)]  // inside the steering's own rest threshold
    [InlineData(false, 1f, 0f)]       // held, but the hole is stopped
    public void Hole_StandsStill_WhenTheStickRestsOrTheHoleIsStopped(bool canMove, float h, float v)
    {
        var (kit, hole, steering) = Arena(() => new Vector2(h, v), moving: canMove);
        using var _ = kit;
        Assert.Equal(canMove, steering.canMove);
        kit.Run(1f);
        Assert.Equal(Vector3.Zero, hole.transform.position);
        Assert.Equal(Quaternion.Identity, hole.transform.rotation);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    [InlineData(0, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0f)] // a level beyond the speed table drives at its last speed
    public void Hole_DrivesAtItsLevelSpeed_TimesOnePlusBoost(int level, float boost)
    {
        var (kit, hole, steering) = Arena(() => new Vector2(0f, 1f));
        using var _ = kit;
        hole.currentLevel = level;
        steering.BoostSpeed = boost;
        int steps = FixedStepsDuring(kit, 1f);
        // At level 2 with boost 0.5 a step covers 9 * 1.5 * 0.02 = 0.27, or 13.5 over 50 steps.
        // Level 3 is clamped to index 2 and also uses speed 9.
        float expected = Speeds.speed[Math.Min(level, 2)] * (1f + boost) * 0.02f * steps;
        Assert.Equal(expected, hole.transform.position.Z, 3);
        Assert.Equal(0f, hole.transform.position.X, 4);
    }

    [Fact]
    public void HeldSidewaysStick_TurnsTheHoleThatWay_ThenItDrivesStraight_NeverSidewaysOrBack()
    {
        var (kit, hole, _) = Arena(() => new Vector2(1f, 0f));
        using var __ = kit;
        // 4 * 0.02 = 0.08 units. The loop expects each host step to move the hole exactly this
        // far, even while it turns.
        float stepLength = Speeds.speed[0] * 0.02f;
        var last = hole.transform.position;
        var forwardBefore = hole.transform.forward;
        for (int i = 0; i < 60; i++)
        {
            kit.host.Step();
            var moved = hole.transform.position - last;
            // Each step moves the hole along the way it faced before the step's turn, by one step of its speed.
            Assert.Equal(stepLength, moved.Length(), 4);
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), forwardBefore) > 0.9999f);
            last = hole.transform.position;
            forwardBefore = hole.transform.forward;
        }
        Assert.True(Vector3.Dot(hole.transform.forward, Vector3.UnitX) > 0.9999f, $"faces {hole.transform.forward}");
        // The 60 steps above have finished the turn. From here a second must bring more than 3.92
        // of the possible 4 units along X and next to nothing along Z.
        var before = hole.transform.position;
        kit.Run(1f);
        var leg = hole.transform.position - before;
        Assert.True(leg.X > 0.98f * Speeds.speed[0] && MathF.Abs(leg.Z) < 1e-3f, $"leg {leg}");
    }

    [Fact]
    public void StickHeldAtRightAnglesToTheHole_MakesItCircle_WithinABoundedCircle()
    {
        // Declared ahead because the stick lambda needs the controller that Arena only returns
        // later. The stick must not be read before the assignment below; Arena's own frame runs
        // while the hole is still stopped.
        PlayerController? steering = null;
        // The stick always points to the hole's right, the way a thumb held sideways follows the hole round.
        var (kit, hole, s) = Arena(() =>
        {
            // Stick x is world X and stick y is world Z, so the hole's right-hand direction can be
            // passed on as it is.
            var r = steering!.transform.right;
            return new Vector2(r.X, r.Z);
        });
        steering = s;
        using var _ = kit;
        var points = new List<Vector3>();
        for (int i = 0; i < 300; i++)
        {
            kit.host.Step();
            points.Add(hole.transform.position);
        }
        // 300 points have 299 gaps between them, so full speed gives 299 * 0.08 = 23.92 units.
        float travelled = points.Zip(points.Skip(1), (a, b) => Vector3.Distance(a, b)).Sum();
        // The mean of all points serves as the circle's middle. It is good enough because the path
        // goes round many times.
        var centre = points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Count;
        float reach = points.Max(p => Vector3.Distance(p, centre));
        Assert.Equal(299 * Speeds.speed[0] * 0.02f, travelled, 1); // it keeps driving at full speed
        Assert.True(reach < 1f, $"strays {reach} from the middle of its circle");
    }

    [Fact]
    public void HudJoystick_SteersThePlayersHole_RightIsPlusXAndUpIsPlusZ()
    {
        using var kit = new ArenaKit(speed: Speeds, floor: false);
        NavMesh.area = new NavArea(-200, -200, 200, 200, 2f);
        var hole = kit.Hole(Vector3.Zero);
        var match = kit.BuildMatch(hole);
        var canvas = Engine.UI.UiBuild.Canvas("Stick canvas");
        var area = Engine.UI.UiBuild.Element("Joystick", canvas.transform, new Vector2(300, 300));
        var background = Engine.UI.UiBuild.Element("Base", area, new Vector2(200, 200));
        // No stickOverride is set in this test, so the hole can only get its direction from this
        // joystick, which the arrow keys drive.
        match.hud.joystick = area.sceneObject.AddComponent<Engine.UI.Joystick>(j => j.background = background);
        var feed = kit.host.world.GetSystem<InputSystem>().feed;
        kit.host.Step();
        match.director.startAllPlayers();

        // The hole has been started but no key is down, so it must not creep.
        kit.Run(0.5f);
        Assert.Equal(Vector3.Zero, hole.transform.position);

        feed.KeyDown(Key.RightArrow);
        kit.Run(1f);
        Assert.True(Vector3.Dot(hole.transform.forward, Vector3.UnitX) > 0.999f, $"faces {hole.transform.forward}");
        // A full second at speed 4 would give 4 units. The limit of 3 leaves room for the curve
        // driven while turning from +Z to +X.
        Assert.True(hole.transform.position.X > 3f, $"at {hole.transform.position}");

        feed.KeyUp(Key.RightArrow);
        // One frame lets the key release take effect before the resting position is noted.
        kit.host.Step();
        var releasedAt = hole.transform.position;
        kit.Run(0.5f);
        Assert.Equal(releasedAt, hole.transform.position);

        feed.KeyDown(Key.UpArrow);
        kit.Run(1f);
        Assert.True(Vector3.Dot(hole.transform.forward, Vector3.UnitZ) > 0.999f, $"faces {hole.transform.forward}");
        Assert.True(hole.transform.position.Z > releasedAt.Z + 3f);
    }

    [Fact]
    public void StopMoving_LogsItsLine_RaisesTheStopNotice_AndKeepsTheAgentOn()
    {
        var (kit, hole, steering) = Arena(() => new Vector2(0f, 1f));
        using var _ = kit;
        var notices = new List<bool>();
        Action<bool> listener = notices.Add;
        // The event is static and would keep this listener beyond the test, hence the removal in
        // the finally block.
        PlayerController.OnPlayerMovementChanged += listener;
        try
        {
            kit.Run(0.2f);
            Assert.True(hole.transform.position.Z > 0f);
            steering.StopMoving();
            Assert.Equal(new[] { false }, notices);
            Assert.True(kit.host.log.Contains("Player Agent Ko Follow Nhe Ker Rha"));
            Assert.False(steering.canMove);
            // Stopping clears canMove only; the navigation agent stays enabled.
            Assert.True(steering.agent!.enabled);

            var stoppedAt = hole.transform.position;
            kit.Run(0.5f);
            Assert.Equal(stoppedAt, hole.transform.position);

            steering.StartMoving();
            kit.Run(0.2f);
            Assert.True(hole.transform.position.Z > stoppedAt.Z);
            Assert.Equal(new[] { false }, notices); // starting raises nothing
        }
        finally
        {
            PlayerController.OnPlayerMovementChanged -= listener;
        }
        // Raising the event with no subscriber must not throw. The log line is still written,
        // which makes two in all.
        steering.StopMoving(); // without listeners the stop is just as quiet
        Assert.Equal(2, kit.host.log.Count("Player Agent Ko Follow Nhe Ker Rha"));
    }

    [Fact]
    public void Director_StartsAndStopsEveryHoleOfTheRoster()
    {
        using var kit = new ArenaKit(floor: false);
        var player = kit.Hole(Vector3.Zero);
        var rival = kit.Hole(new Vector3(8, 0, 0), isPlayer: false);
        var match = kit.BuildMatch(player, rival);
        kit.host.Step();
        match.director.startAllPlayers();
        // Player and rival have different controller types, and one call on the director must
        // reach both.
        Assert.True(((PlayerController)player.controller!).canMove);
        Assert.True(((AiController)rival.controller!).canMove);
        match.director.stopAllPlayers();
        Assert.False(((PlayerController)player.controller).canMove);
        Assert.False(((AiController)rival.controller).canMove);
    }

    [Fact]
    public void PlayersHole_StartsTheMoveLoop_Silent()
    {
        using var kit = new ArenaKit(floor: false);
        var rec = new RecordingAudioBackend();
        // Set before the audio manager and the hole exist, so that the recorder sees the move
        // loop's voice from its start.
        kit.host.world.GetSystem<AudioSystem>().SetBackend(rec);
        var audio = SoundRig.BuildAudioManager();
        var hole = kit.Hole(Vector3.Zero);
        kit.Run(0.5f);
        var steering = (PlayerController)hole.controller!;
        Assert.Same(audio.playerMoveAudio, steering.playerMovementAudio);
        Assert.True(audio.playerMoveAudio!.isPlaying);
        // The loop is already playing but at volume zero: a resting hole is silent because of its
        // volume, not because the sound is stopped.
        Assert.Equal(0f, audio.playerMoveAudio.volume);
        Assert.All(rec.voices.Where(v => v.clip.name == "loop-move" && v.isPlaying), v => Assert.Equal(0f, v.volume));
    }
}
