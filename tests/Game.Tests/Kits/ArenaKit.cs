/*
 * Sets up a headless world in which tests can drop props near holes and let physics and the game's
 * managers run. The constructor makes the host, the GameManager and, unless told otherwise, a
 * floor with a kill plane below it. Tests then add holes and props, pass the holes to BuildMatch
 * if they need a roster, HUD and timers, and advance time with Run. Objects go into the current
 * world without being handed a host, so the kit must exist before its static helpers make any, and
 * be disposed when the test ends.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Tests.Kits;

using Timer = Sinkhole.Game.Match.Timer;

/// <summary>A small arena for swallowing tests: a floor of cells, the run-wide manager, holes and props.</summary>
internal sealed class ArenaKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameManager gameManager;

    public ArenaKit(EatItemProfile? growth = null, int seed = 1, PlayerLevelSpeedData? speed = null,
        PowerUpUpgradeProfile? powers = null, bool floor = true, float frameTime = 0.02f)
    {
        host = new HeadlessHost(seed, frameTime: frameTime);
        // A profile left null is not assigned, so the manager keeps whatever it already holds.
        gameManager = new SceneObject("GameManager").AddComponent<GameManager>(g =>
        {
            if (growth != null) g.eatItemProfile = growth;
            if (speed != null) g.playerSpeedLevelProfile = speed;
            if (powers != null) g.powerUpUpgradeProfile = powers;
        });
        // Without the floor there is also no kill plane and no navigation area, since BuildFloor
        // makes all three.
        if (floor) BuildFloor(40f);
    }

    /// <summary>Upgrade tables where every power lasts the given seconds per upgrade step.</summary>
    public static PowerUpUpgradeProfile Powers(int[]? magnet = null, int[]? size = null, int[]? shield = null, int[]? compass = null)
    {
        // The row index sets the second value in steps of ten: { 5, 8 } gives (5, 0) and (8, 10),
        // and null gives the single row (5, 0). Note that the compass argument fills speedData.
        static PowerData[] Rows(int[]? secs) => (secs ?? new[] { 5 }).Select((s, i) => new PowerData(s, i * 10)).ToArray();
        return new PowerUpUpgradeProfile
        {
            magnetData = Rows(magnet),
            SizeIncrease = Rows(size),
            shieldData = Rows(shield),
            speedData = Rows(compass),
        };
    }

    /// <summary>A screen canvas for hole labels.</summary>
    public Transform LabelCanvas() => UiBuild.Canvas("Labels").transform;

    /// <summary>A prop record that is never placed in the world: for crediting holes directly.</summary>
    public static EatableObject Crumb(int eatPoint = 1, int levelPoint = 0)
        => new SceneObject("Crumb").AddComponent<EatableObject>(e => { e.eatPoint = eatPoint; e.levelPoint = levelPoint; });

    /// <summary>
    /// The match's managers around the given holes: the roster (first hole is the player's), the director,
    /// the HUD with its clock look, and the timers with their clock text and fill image.
    /// </summary>
    public Match BuildMatch(params Player[] holes)
    {
        // Order matters here: the director's setup reads m.roster and m.hud, so both have to be
        // assigned before it is created.
        var m = new Match();
        m.roster = new SceneObject("PlayersManager").AddComponent<PlayersManager>(r =>
        {
            // ToList copies the array, so the roster can change its list without touching the
            // caller's. With no holes the list is empty and the player is null.
            r.players = holes.ToList();
            r.player = holes.Length > 0 ? holes[0].controller : null;
        });
        var canvas = UiBuild.Canvas("HUD").transform;
        var sprites = World.Current.GetSystem<SpriteRegistry>();
        var freezeSprite = sprites.RegisterSolid("freeze", 4, 4, Color.white);
        var simpleSprite = sprites.RegisterSolid("simple", 4, 4, Color.white);
        m.hud = new SceneObject("GameplayUiManager").AddComponent<GameplayUiManager>(h =>
        {
            h.timeRevText = UiKit.Label("Break", canvas, default, new Vector2(100, 40), "", 20, Color.white);
            h.failPanel = Hidden("TimeOut", canvas);
            h.timmerFreezePanel = Hidden("FreezePanel", canvas);
            h.freezeStripe = Hidden("FreezeStripe", canvas);
            h.homeButtonTest = Hidden("HomeTest", canvas);
            h.timmerImage = UiKit.Panel("ClockIcon", canvas, default, new Vector2(40, 40), Color.white);
            // The clock icon starts on the simple sprite, the same instance as simpleSprite below,
            // so a test can tell the normal look from the frozen one by comparing references.
            h.timmerImage.sprite = simpleSprite;
            h.simpleSprite = simpleSprite;
            h.freezeSprite = freezeSprite;
        });
        m.director = new SceneObject("GameplayManager").AddComponent<GameplayManager>(d =>
        {
            d.playerManager = m.roster;
            d.gameplayUiManager = m.hud;
        });
        m.timers = new SceneObject("TimersManager").AddComponent<TimersManager>(t =>
        {
            t.gameTimerText = UiKit.Label("Clock", canvas, default, new Vector2(100, 40), "", 20, Color.white);
            t.timerFillImage = UiKit.Panel("ClockFill", canvas, default, new Vector2(40, 40), Color.white);
        });
        return m;
    }

    /// <summary>
    /// Panels start inactive so that a test finding one active knows the game opened it.
    /// </summary>
    private static SceneObject Hidden(string name, Transform parent)
    {
        var so = UiKit.Rect(name, parent, default, new Vector2(10, 10));
        so.SetActive(false);
        return so;
    }

    /// <summary>
    /// The fields are null until BuildMatch fills them, despite their non-null types; take the
    /// instance it returns rather than making one.
    /// </summary>
    internal sealed class Match
    {
        public PlayersManager roster = null!;
        public GameplayUiManager hud = null!;
        public GameplayManager director = null!;
        public TimersManager timers = null!;
        public Timer clock => timers.gameTimer;
    }

    /// <summary>
    /// Rows keep the order given: Growth((3, 2f), (5, 2.5f)) makes two entries, the first with
    /// levelsEat 3 and sizeData 2.
    /// </summary>
    public static EatItemProfile Growth(params (int levelsEat, float size)[] rows) => new()
    {
        eatableDatas = rows.Select(r => new eatableData { levelsEat = r.levelsEat, sizeData = r.size }).ToArray(),
    };

    /// <summary>
    /// An extent of 40 gives 10 subdivisions each way and a navigation area from -20 to 20. The
    /// casts drop any remainder, so 42 still gives 10 subdivisions while the navigation area grows
    /// to 42 wide; pass multiples of 4 to keep the two in step.
    /// </summary>
    public void BuildFloor(float extent)
    {
        var template = SceneObject.CreateTemplate("Cell");
        template.layer = LayerMask.Ground;
        template.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        var grid = new SceneObject("Ground").AddComponent<ColliderGrid>(g =>
        {
            g.colliderTemplate = template;
            g.gridSize = 4f;
            g.xSubdivisions = (int)(extent / 4f);
            g.ySubdivisions = (int)(extent / 4f);
        });
        // The plane is 2 thick and centred at -60, so its top lies at -59, far enough down that a
        // prop must really fall through the floor to reach it.
        var bottom = new SceneObject("KillPlane");
        bottom.layer = LayerMask.Bottom;
        bottom.transform.position = new Vector3(0, -60, 0);
        bottom.AddComponent<BoxCollider>(c => c.size = new Vector3(200, 2, 200));
        bottom.AddComponent<PropDestroyer>();
        NavMesh.area = new NavArea(-extent / 2, -extent / 2, extent / 2, extent / 2, 1f);
    }

    public Player Hole(Vector3 at, bool isPlayer = true, float size = 2f, string name = "Hole", Transform? labelCanvas = null)
        => HoleFactory.Build(new HoleFactory.Options { name = name, isPlayer = isPlayer, position = at, size = size, labelCanvas = labelCanvas });

    /// <summary>
    /// The given point is where the ball touches the ground, not its centre: radius 0.5 at (3, 0,
    /// 0) puts the centre at (3, 0.5, 0). With body false the ball gets no Rigidbody, for tests
    /// that want it to stay put.
    /// </summary>
    public EatableObject Sphere(Vector3 at, float radius, int eatPoint = 1, string name = "Ball", bool body = true)
    {
        var so = new SceneObject(name);
        so.transform.position = at + new Vector3(0, radius, 0);
        so.AddComponent<SphereCollider>(c => c.radius = radius);
        so.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Sphere(radius); r.material = new Material("m"); });
        if (body) so.AddComponent<Rigidbody>(b => b.mass = 1f);
        return so.AddComponent<EatableObject>(e => e.eatPoint = eatPoint);
    }

    /// <summary>
    /// As with Sphere, the point is the middle of the underside: a crate 3 high is centred 1.5
    /// above it. A crate always has a Rigidbody.
    /// </summary>
    public EatableObject Box(Vector3 at, Vector3 size, int eatPoint = 1, string name = "Crate")
    {
        var so = new SceneObject(name);
        so.transform.position = at + new Vector3(0, size.Y / 2, 0);
        so.AddComponent<BoxCollider>(c => c.size = size);
        so.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(size); r.material = new Material("m"); });
        so.AddComponent<Rigidbody>(b => b.mass = 1f);
        return so.AddComponent<EatableObject>(e => e.eatPoint = eatPoint);
    }

    public void Run(float seconds) => host.RunFor(seconds);

    public void Dispose() => host.Dispose();
}
