using System.Numerics;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Content;

/// <summary>
/// Builds a hole as an object tree. Root: the record, the steering, a kinematic body and the nav agent;
/// size is the root's scale. The opening's radius is half the size (the mouth sits at half scale, so its
/// world scale x is that radius). Children, in root units: the visible opening, the mouth trigger that
/// reaches below the ground, the falling zone, the credit trigger, the deeper "Collectable" trigger and the
/// removal trigger, stacked downwards; and the anchor of the floating label.
/// </summary>
public static class HoleFactory
{
    /// <summary>Opening radius per unit of hole size; the level generator sizes its props by the same rule.</summary>
    public const float MouthRadiusPerSize = LevelRules.MouthRadiusPerSize;

    /// <summary>
    /// Mouth trigger radius relative to the opening. A little wider than the rim: a taken prop falls straight
    /// down, and at full speed the hole passes under it in a fraction of a second, so the mouth takes it as the
    /// rim arrives; whatever sinks outside the opening is hidden by the ground.
    /// </summary>
    public const float MouthTriggerRadius = 1.2f;

    /// <summary>How far a rival looks for props after a successful search; it widens from there while nothing is found.</summary>
    public const float RivalSearchRadius = 10f;

    public static void ConfigureLayers()
    {
        // A hole's own volumes only meet props; they ignore each other, the floor and the kill plane.
        Physics.IgnoreLayerCollision(LayerMask.Hole, LayerMask.Hole);
        Physics.IgnoreLayerCollision(LayerMask.Hole, LayerMask.Ground);
        Physics.IgnoreLayerCollision(LayerMask.Hole, LayerMask.Bottom);
    }

    public sealed class Options
    {
        public string name = "Hole";
        public bool isPlayer;
        public Vector3 position;
        public float size = 2f;
        public Color rimColor = new(0.2f, 0.8f, 1f);
        public Transform? parent;

        /// <summary>The screen canvas that carries hole labels; none builds no label.</summary>
        public Transform? labelCanvas;
    }

    /// <summary>Builds a player's hole (with its magnet and shrink effects) or a rival's, steered by its bot.</summary>
    public static Player Build(Options o)
    {
        ConfigureLayers();
        var world = World.Current;
        Player record = null!;
        world.Batch(() => record = BuildTree(o));
        return record;
    }

    private static Player BuildTree(Options o)
    {
        var root = new SceneObject(o.name, o.parent);
        root.tag = o.isPlayer ? "Player" : "Ai";
        root.layer = LayerMask.Hole;
        root.transform.position = o.position;
        root.transform.localScale = Vector3.One * o.size;

        var visual = new SceneObject("Visual", root.transform);
        var rim = new Material("HoleRim", o.rimColor) { specular = 0.3f };
        var opening = visual.AddComponent<HoleCutout>(h =>
        {
            h.radius = MouthRadiusPerSize;
            h.rimMaterial = rim;
        });

        var mouth = Child(root, "Mouth", "Giftcar");
        mouth.transform.localScale = Vector3.One * MouthRadiusPerSize;
        mouth.AddComponent<CapsuleCollider>(c =>
        {
            c.isTrigger = true;
            c.direction = 1;
            c.radius = MouthTriggerRadius;
            c.height = 4.8f;
            c.center = new Vector3(0f, -1.4f, 0f);
        });
        var layerManager = mouth.AddComponent<LayerManager>();

        // Under the floor, in root units: the falling zone, then the credit, "Collectable" and removal triggers
        // stacked just under the surface and three times as wide as the opening. A taken prop drops straight
        // down while the hole drives on; at full speed a small hole moves about its own width before the prop
        // is a body length down, and a narrow, deep stack let a third of a rival's swallows fall past uncredited.
        var fall = Child(root, "FallingZone", "Untagged");
        fall.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.6f, 4.6f, 3.6f); c.center = new Vector3(0f, -2.5f, 0f); });
        fall.AddComponent<FallingBehaviour>();

        var eater = Child(root, "Eater", "Untagged");
        eater.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.6f, 2.2f, 3.6f); c.center = new Vector3(0f, -1.6f, 0f); });
        eater.AddComponent<ObjectEater>();

        var collectable = Child(root, "Collectable", "Collectable");
        collectable.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.6f, 0.8f, 3.6f); c.center = new Vector3(0f, -3.1f, 0f); });

        var destroyer = Child(root, "Destroyer", "Untagged");
        destroyer.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.8f, 1.2f, 3.8f); c.center = new Vector3(0f, -4.1f, 0f); });
        destroyer.AddComponent<ObjectDestroyer>();

        // A kinematic body carries the hole's volumes: moved by code, pushing nothing, seen by every prop.
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.isKinematic = true;
            b.useGravity = false;
        });
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.updateRotation = false;
            a.enabled = true;
        });
        var record = root.AddComponent<Player>(p =>
        {
            p.isPlayer = o.isPlayer;
            p.mainVisual = visual;
            p.MaxSize = 12f;
        });
        var grow = new SceneObject("GrowBurst", root.transform);
        record.onplayerSCaleUp = grow.AddComponent<ParticleBurst>(b =>
        {
            b.count = 40;
            b.color = o.rimColor;
            b.speed = 3f;
            b.size = 0.08f;
        });

        var gulp = new SceneObject("EatBurst", root.transform);
        record.onEatAiPart = gulp.AddComponent<ParticleBurst>(b =>
        {
            b.count = 60;
            b.color = o.rimColor;
            b.speed = 5f;
            b.size = 0.12f;
        });
        // The eater sits on the root: the hole's centre is where it reaches from.
        record.playerEater = root.AddComponent<PlayerEater>(e => e.player = record);

        if (o.labelCanvas != null) BuildLabel(root, record, o.labelCanvas, o.isPlayer);

        HoleBehaviour steering;
        if (o.isPlayer)
        {
            var pc = root.AddComponent<PlayerController>();
            var magnet = root.AddComponent<MagnetEffect>(m => { m.layer = layerManager; m.magnetRadius = 6f; });
            var shrink = root.AddComponent<ShrinkEffect>(s => { s.layer = layerManager; s.shrinkRadius = 4f; });
            pc.magnetEffect = magnet;
            pc.shrickEffect = shrink;
            steering = pc;
        }
        else
        {
            steering = root.AddComponent<AiController>(a =>
            {
                a.eatableObjectsMask = 1 << LayerMask.Default;
                a.minDetectionRadius = RivalSearchRadius;
            });
        }
        steering.player = record;
        steering.rig = body;
        steering.layerManager = layerManager;
        steering.agent = agent;
        steering.visualHolder = visual.transform;
        record.controller = steering;
        layerManager.player = steering;
        // The skin switcher: the player's hole wears the saved skin, a rival's one drawn at random.
        var catalog = GameManager.instance != null && GameManager.instance.playerData != null
            ? GameManager.instance.playerData.playerProfile
            : GameContent.Shipped.playerData.playerProfile;
        if (catalog.Length > 0) SkinsManager.Dress(root, opening, steering, catalog);
        return record;
    }

    private static SceneObject Child(SceneObject root, string name, string tag)
    {
        var so = new SceneObject(name, root.transform);
        so.tag = tag;
        so.layer = LayerMask.Hole;
        return so;
    }

    private static void BuildLabel(SceneObject root, Player record, Transform canvas, bool isPlayer)
    {
        // The anchor sits over the hole's rim; its world scale is the label's size in world units per unit.
        var anchor = new SceneObject("Label", root.transform);
        anchor.transform.localPosition = new Vector3(0f, 0.25f, 0.6f);
        anchor.transform.localScale = Vector3.One * (0.01981555f / MathF.Max(0.01f, root.transform.localScale.X));
        // The player's label keeps clear of the objective cards above the middle of the view.
        var label = anchor.AddComponent<HoleLabel>(l => l.keepBelowTop = isPlayer ? MatchHud.ObjectivesBottom + 12f : 0f);
        record.canvas = anchor;

        var panel = UiKit.Rect(root.name + " label", canvas, new Vector2(0.5f, 0.5f), new Vector2(220f, 96f), default, new Vector2(0.5f, 0f));
        label.panel = (RectTransform)panel.transform;
        var nameColor = isPlayer ? new Color(1f, 0.95f, 0.4f) : Color.white;
        record.playerText = UiKit.Label("Name", panel.transform, new Vector2(0.5f, 1f), new Vector2(220f, 36f), "", 30, nameColor, true);
        var bar = UiKit.Panel("Bar", panel.transform, new Vector2(0.5f, 0f), new Vector2(200f, 34f), new Color(0f, 0f, 0f, 0.55f), new Vector2(14f, 20f), 16);
        var fillArea = UiKit.Stretch("Fill Area", bar.transform);
        var fill = UiKit.Stretch("Fill", fillArea.transform);
        fill.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.RoundedRect(16);
            i.type = ImageType.Sliced;
            i.color = isPlayer ? new Color(0.35f, 0.85f, 0.35f) : new Color(0.95f, 0.45f, 0.35f);
            i.raycastTarget = false;
        });
        record.fillSlider = bar.sceneObject.AddComponent<Slider>(s =>
        {
            s.fillRect = (RectTransform)fill.transform;
            s.interactable = false;
        });
        record.fillerText = UiKit.Label("Progress", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 34f), "0/0", 22, Color.white);
        var max = UiKit.Label("Max", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 34f), "MAX", 22, new Color(1f, 0.85f, 0.2f));
        max.sceneObject.SetActive(false);
        record.maxFillerObj = max.sceneObject;
        var badge = UiKit.Panel("Level", panel.transform, new Vector2(0f, 0f), new Vector2(64f, 40f), new Color(0.15f, 0.2f, 0.45f, 0.9f), new Vector2(6f, 17f), 18);
        record.levelText = UiKit.Label("LevelText", badge.transform, new Vector2(0.5f, 0.5f), new Vector2(64f, 40f), "LV1", 22, Color.white);
    }
}
