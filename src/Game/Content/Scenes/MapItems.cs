using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Content.Scenes;

/// <summary>
/// The map pickups of a level: each spawn area gets its pool of items and the behaviour that lays them out.
/// A level with one area holds one item of each power there; with more, each area holds two, the powers
/// taken in turn, so every power lies somewhere on the map.
/// </summary>
public static class MapItems
{
    /// <summary>The item's collider radius in its own units: at the scale the item keeps (a third of the mouth) it is 0.8 of the mouth.</summary>
    public const float Radius = 2.4f;

    private static readonly Material s_material = new("MapItems", Color.white) { specular = 0.4f, emission = new Color(0.18f, 0.18f, 0.18f) };

    public static Color ColorOf(EGameItemType type) => type switch
    {
        EGameItemType.Magnet => new Color(0.9f, 0.25f, 0.28f),
        EGameItemType.SizeIncrease => new Color(0.22f, 0.75f, 0.35f),
        EGameItemType.Shield => new Color(0.3f, 0.65f, 1f),
        _ => new Color(1f, 0.6f, 0.15f),
    };

    public static int ItemsPerArea(int areaCount) => areaCount <= 1 ? 4 : 2;

    /// <summary>Puts the pool of area <paramref name="areaIndex"/> (of <paramref name="areaCount"/>) on it, hidden until the area lays it out.</summary>
    public static FindRandomPoint Fill(SceneObject area, int areaIndex, int areaCount)
    {
        int count = ItemsPerArea(areaCount);
        var pool = new GameItem[count];
        for (int j = 0; j < count; j++)
        {
            var type = (EGameItemType)((areaIndex * count + j) % 4);
            pool[j] = Build(type, area.transform);
        }
        return area.AddComponent<FindRandomPoint>(f => f.feedPool = pool);
    }

    public static GameItem Build(EGameItemType type, Transform parent)
    {
        var item = new SceneObject(type + " item", parent);
        var model = new SceneObject("Model", item.transform);
        model.transform.localPosition = new Vector3(0f, Radius, 0f);
        model.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Model(type);
            r.sharedMaterial = s_material;
        });
        model.AddComponent<ItemSpin>();
        item.AddComponent<SphereCollider>(s =>
        {
            s.center = new Vector3(0f, Radius, 0f);
            s.radius = Radius;
        });
        // Worth one point, like the smallest prop: the power is the prize.
        item.AddComponent<EatableObject>(e => e.eatPoint = 1);
        var gameItem = item.AddComponent<GameItem>(g => g.eItemType = type);
        item.SetActive(false);
        return gameItem;
    }

    private static readonly Dictionary<EGameItemType, Mesh> s_models = new();

    // An orb of the power's colour with a white sign on it, and a ring under it; centred on the model's origin.
    private static Mesh Model(EGameItemType type)
    {
        lock (s_models)
        {
            if (s_models.TryGetValue(type, out var found)) return found;
            var color = ColorOf(type);
            var white = new Color(1f, 1f, 1f);
            var parts = new List<MeshPart>
            {
                Part(MeshBuilder.Sphere(1f, 16, 12), Vector3.Zero, new Vector3(1.7f), color),
                Part(MeshBuilder.Cylinder(1f, 1f, 24), new Vector3(0f, -Radius + 0.1f, 0f), new Vector3(2.3f, 0.2f, 2.3f), new Color(color.r * 0.7f, color.g * 0.7f, color.b * 0.7f)),
            };
            switch (type)
            {
                case EGameItemType.Magnet:
                    // A horseshoe standing on the orb's front.
                    parts.Add(Part(MeshBuilder.Box(Vector3.One), new Vector3(-0.6f, 0.2f, -1.55f), new Vector3(0.4f, 1.2f, 0.4f), white));
                    parts.Add(Part(MeshBuilder.Box(Vector3.One), new Vector3(0.6f, 0.2f, -1.55f), new Vector3(0.4f, 1.2f, 0.4f), white));
                    parts.Add(Part(MeshBuilder.Box(Vector3.One), new Vector3(0f, -0.5f, -1.55f), new Vector3(1.6f, 0.4f, 0.4f), white));
                    break;
                case EGameItemType.SizeIncrease:
                    // An arrow pointing up through the orb.
                    parts.Add(Part(MeshBuilder.Cone(1f, 1f, 16), new Vector3(0f, 1.6f, 0f), new Vector3(1.1f, 1f, 1.1f), white));
                    parts.Add(Part(MeshBuilder.Cylinder(1f, 1f, 12), new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 0.8f, 0.4f), white));
                    break;
                case EGameItemType.Shield:
                    // A ring around the orb's middle.
                    parts.Add(Part(MeshBuilder.Cylinder(1f, 1f, 24), Vector3.Zero, new Vector3(2.05f, 0.35f, 2.05f), white));
                    break;
                default:
                    // A compass needle across the top.
                    parts.Add(Part(MeshBuilder.Cone(1f, 1f, 4), new Vector3(0f, 1.55f, 0f), new Vector3(0.5f, 1.4f, 0.5f), white));
                    parts.Add(Part(MeshBuilder.Box(Vector3.One), new Vector3(0f, 1.2f, 0f), new Vector3(1.8f, 0.25f, 0.25f), white));
                    break;
            }
            var mesh = MeshBuilder.Merge(parts, type + " item");
            s_models[type] = mesh;
            return mesh;
        }
    }

    private static MeshPart Part(Mesh mesh, Vector3 at, Vector3 scale, Color tint)
        => new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), tint);
}
