using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Props;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// The street behind the lobby's screens ("Showcase"): a ring of segments along +z, each with a road of
/// small props that the showcase hole swallows, sidewalks and houses it passes by, its trigger and a catcher
/// under it. The hole drives straight down the road; the camera rig rides with it.
/// </summary>
public static class ShowcaseStreet
{
    public const int SegmentCount = 6;
    public const float SegmentLength = ManuInfinteLevel.RingLength / SegmentCount;
    public const float StreetWidth = 60f;
    public const float HoleSize = 3f;

    /// <summary>The hole drives down the right-hand lane, clear of the menu's middle column.</summary>
    public const float Lane = 3.5f;

    /// <summary>Where the hole starts: a little into segment 1, so one segment lies behind it in view.</summary>
    public static readonly Vector3 HoleStart = new(Lane, 0f, SegmentLength + 4f);

    private static readonly Lazy<PropMeshes> s_meshes = new(() => new PropMeshes(GameContent.Shipped.props), LazyThreadSafetyMode.ExecutionAndPublication);

    // Props on the road, in the hole's lane; small enough for its mouth.
    private static readonly string[] s_road = { "cone", "hydrant", "bin", "mailbox", "bollard", "bench", "barrel", "crate", "bush" };
    // Props beside the road that it drives past.
    private static readonly string[] s_side = { "lamp", "tree", "pine", "phonebooth", "kiosk", "sedan", "taxi", "van" };
    private static readonly string[] s_houses = { "house", "shop", "office", "house", "tower", "shop" };

    /// <summary>Builds the street's prop models on a worker thread, ahead of the lobby that shows them.</summary>
    public static Task WarmUp() => Task.Run(() => _ = s_meshes.Value);

    public sealed class Built
    {
        public required ManuInfinteLevel ring;
        public required SceneObject hole;
        /// <summary>The showcase hole's skin switcher: it wears the player's selected skin.</summary>
        public required SkinsManager skins;
        public required SceneObject cameraRig;
    }

    public static Built Build(Camera camera)
    {
        HoleFactory.ConfigureLayers();
        var root = new SceneObject("Showcase");
        var ring = root.AddComponent<ManuInfinteLevel>();
        // The lobby shows no prop pictures: they are made in idle frames after it shows, not before.
        var templates = new PropTemplates(s_meshes.Value, iconsWhenIdle: true);
        var library = GameContent.Shipped.props;
        var grass = new Material("ShowcaseGrass", Color.white);
        for (int i = 0; i < SegmentCount; i++)
            ring.levels.Add(BuildSegment(root.transform, i, templates, library, grass));

        var (hole, skins) = BuildHole();
        var rig = new SceneObject("CameraRig");
        rig.AddComponent<Sky>(s => s.target = hole.transform);
        rig.transform.position = hole.transform.position;
        camera.transform.SetParent(rig.transform, false);
        // Behind, above and to the left of the hole, looking ahead: the hole sits low and right of the play button.
        camera.transform.localPosition = new Vector3(-4f, 14f, -13f);
        camera.transform.localRotation = Rotation.Euler(33f, 0f, 0f);
        camera.farClipPlane = 220f;
        return new Built { ring = ring, hole = hole, skins = skins, cameraRig = rig };
    }

    private static MenuLevelBehaviour BuildSegment(Transform parent, int index, PropTemplates templates, PropLibrary library, Material ground)
    {
        var segment = new SceneObject("Segment" + index, parent);
        segment.transform.localPosition = new Vector3(0f, 0f, index * SegmentLength);
        // The trigger covers the segment's whole length, so the hole enters one segment as it leaves the last.
        segment.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector3(StreetWidth, 6f, SegmentLength);
            b.center = new Vector3(0f, 2f, SegmentLength / 2f);
        });
        var behaviour = segment.AddComponent<MenuLevelBehaviour>();

        Ground(segment.transform, "Grass", StreetWidth, new Color(0.45f, 0.74f, 0.32f), 0f, ground);
        Ground(segment.transform, "Sidewalk", 26f, new Color(0.76f, 0.77f, 0.79f), 0.01f, ground);
        Ground(segment.transform, "Road", 14f, new Color(0.24f, 0.25f, 0.28f), 0.02f, ground);
        for (int d = 0; d < 3; d++)
        {
            // Lane marks: short bright strips down the middle.
            var mark = new SceneObject("Mark" + d, segment.transform);
            mark.transform.localPosition = new Vector3(0f, 0.03f, SegmentLength * (d + 0.5f) / 3f);
            mark.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshBuilder.Plane(0.4f, 3f, 1, 1, new Color(0.95f, 0.95f, 0.9f));
                r.sharedMaterial = ground;
                r.isGround = true;
                r.shadow = ShadowMode.None;
            });
        }

        var catcher = new SceneObject("Catcher", segment.transform);
        catcher.AddComponent<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.size = new Vector3(StreetWidth, 4f, SegmentLength);
            b.center = new Vector3(0f, -14f, SegmentLength / 2f);
        });
        catcher.AddComponent<ShowcaseCatcher>();

        var props = new SceneObject("Props", segment.transform);
        // A fixed scatter per segment, so the street looks lived in but each visit looks the same.
        for (int k = 0; k < 7; k++)
        {
            string id = s_road[(index * 3 + k * 5) % s_road.Length];
            float x = Lane + ((index * 7 + k * 11) % 5 - 2) * 0.9f;
            float z = 2f + k * (SegmentLength - 4f) / 7f;
            Place(props.transform, templates, library, id, new Vector3(x, 0f, z), (index * 40 + k * 67) % 360, behaviour);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 3; k++)
            {
                string id = s_side[(index * 2 + k * 3 + (side > 0 ? 1 : 0)) % s_side.Length];
                // Cars park in the left lane only; the hole's lane stays clear of what it cannot swallow.
                bool car = id is "sedan" or "taxi" or "van";
                if (car && side > 0) id = "lamp";
                float x = car && side < 0 ? -4.5f : side * 9.5f;
                float z = 4f + k * (SegmentLength - 6f) / 3f;
                Place(props.transform, templates, library, id, new Vector3(x, 0f, z), car && side < 0 ? 0f : (k * 90f), behaviour);
            }
            string house = s_houses[(index + (side > 0 ? 3 : 0)) % s_houses.Length];
            Place(props.transform, templates, library, house, new Vector3(side * 19f, 0f, SegmentLength / 2f), side > 0 ? 270f : 90f, behaviour);
        }
        if (index % 3 == 1)
        {
            // A turning sign on a pole, for something that moves on its own at the roadside.
            var sign = new SceneObject("Sign", segment.transform);
            sign.transform.localPosition = new Vector3(-11f, 5f, SegmentLength / 2f);
            sign.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshBuilder.Box(new Vector3(3f, 1.4f, 0.3f), new Color(1f, 0.8f, 0.25f));
                r.sharedMaterial = ground;
            });
            sign.AddComponent<Rotate>(r => r.speed = 45f);
        }
        else if (index % 3 == 2)
        {
            // A roadside board that keeps its face to the passing camera.
            var board = new SceneObject("Billboard", segment.transform);
            board.transform.localPosition = new Vector3(11.5f, 4.5f, SegmentLength / 2f);
            board.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshBuilder.Box(new Vector3(4f, 2.2f, 0.2f), new Color(0.25f, 0.5f, 0.9f));
                r.sharedMaterial = ground;
            });
            board.AddComponent<alwaysFaceCamera>();
        }
        return behaviour;
    }

    private static void Ground(Transform segment, string name, float width, Color color, float height, Material material)
    {
        var plane = new SceneObject(name, segment) { layer = LayerMask.Ground };
        plane.transform.localPosition = new Vector3(0f, height, SegmentLength / 2f);
        plane.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Plane(width, SegmentLength, 1, 1, color);
            r.sharedMaterial = material;
            r.isGround = true;
            r.shadow = ShadowMode.None;
        });
    }

    private static void Place(Transform parent, PropTemplates templates, PropLibrary library, string id, Vector3 at, float yaw, MenuLevelBehaviour segment)
    {
        if (!library.TryGet(id, out var kind)) return;
        var obj = EngineObject.Instantiate(templates.For(kind), parent.position + at, Rotation.Euler(0f, yaw, 0f), parent);
        obj.name = id;
        var eat = obj.GetComponent<EatableObject>();
        if (eat == null) return;
        // Every prop has a body from the start, kinematic until a mouth takes it, so putting it back is one switch.
        var body = obj.GetComponent<Rigidbody>() ?? obj.AddComponent<Rigidbody>(b =>
        {
            b.mass = 100f;
            b.collisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        body.isKinematic = true;
        eat.rig = body;
        segment.obj.Add(eat);
    }

    private static (SceneObject hole, SkinsManager skins) BuildHole()
    {
        var root = new SceneObject("ShowcaseHole") { tag = "Player", layer = LayerMask.Hole };
        root.transform.position = HoleStart;
        root.transform.localScale = Vector3.One * HoleSize;
        root.AddComponent<SphereCollider>(c =>
        {
            c.isTrigger = true;
            c.radius = 0.2f;
            c.center = new Vector3(0f, 0.5f, 0f);
        });
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.isKinematic = true;
            b.useGravity = false;
        });
        var visual = new SceneObject("Visual", root.transform);
        var opening = visual.AddComponent<HoleCutout>(h =>
        {
            h.radius = HoleFactory.MouthRadiusPerSize;
            h.rimMaterial = new Material("ShowcaseRim", new Color(0.2f, 0.8f, 1f)) { specular = 0.3f };
        });

        var mouth = new SceneObject("Mouth", root.transform) { layer = LayerMask.Hole };
        mouth.transform.localScale = Vector3.One * HoleFactory.MouthRadiusPerSize;
        mouth.AddComponent<CapsuleCollider>(c =>
        {
            c.isTrigger = true;
            c.direction = 1;
            c.radius = HoleFactory.MouthTriggerRadius;
            c.height = 4.8f;
            c.center = new Vector3(0f, -1.4f, 0f);
        });
        var layers = mouth.AddComponent<LayerManager>();

        var fall = new SceneObject("FallingZone", root.transform) { layer = LayerMask.Hole };
        fall.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.6f, 4.6f, 3.6f); c.center = new Vector3(0f, -2.5f, 0f); });
        fall.AddComponent<FallingBehaviour>();

        var steering = root.AddComponent<ShowcaseHole>(s =>
        {
            s.rig = body;
            s.layerManager = layers;
            s.visualHolder = visual.transform;
        });
        layers.player = steering;
        root.AddComponent<PlayerMoving>();
        var catalog = GameManager.instance != null && GameManager.instance.playerData != null
            ? GameManager.instance.playerData.playerProfile
            : GameContent.Shipped.playerData.playerProfile;
        var skins = SkinsManager.Dress(root, opening, steering, catalog, isPlayersModel: true);
        return (root, skins);
    }
}
