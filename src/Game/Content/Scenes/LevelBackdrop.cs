using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Content.Levels;

namespace Sinkhole.Game.Content.Scenes;

/// <summary>
/// What lies around a level, so the world never ends in a void at its edge: water round a harbour, fields round
/// a park, a suburb or a campus, and a far skyline behind a downtown. Drawn only: no colliders, nothing to eat.
/// The apron is four strips around the ground and never lies under it, so nothing shows through the holes' pits.
/// </summary>
public static class LevelBackdrop
{
    /// <summary>How far the apron reaches past each edge: beyond what the highest camera sees.</summary>
    public const float Reach = 400f;

    /// <summary>The apron lies a hair under the ground, so the level's edge reads as a curb.</summary>
    public const float Height = -0.03f;

    private static readonly Color Water = new(0.22f, 0.55f, 0.78f);
    private static readonly Color Fields = new(0.50f, 0.68f, 0.36f);
    private static readonly Color FarFields = new(0.58f, 0.66f, 0.40f);
    private static readonly Color Pavement = new(0.52f, 0.54f, 0.58f);
    private static readonly Color[] Towers = { new(0.62f, 0.66f, 0.74f), new(0.72f, 0.70f, 0.66f), new(0.50f, 0.56f, 0.66f), new(0.80f, 0.80f, 0.82f) };

    public static SceneObject Build(LevelLayout layout, Transform parent)
    {
        var root = new SceneObject("Backdrop", parent);
        float w = layout.width, d = layout.depth;
        var near = layout.theme switch
        {
            LevelTheme.Harbour => Water,
            LevelTheme.Downtown => Pavement,
            _ => Fields,
        };
        // Four strips: north and south span the corners, east and west fill between them.
        Strip(root, "North", new Vector3(0f, Height, d / 2f + Reach / 2f), w + 2f * Reach, Reach, near);
        Strip(root, "South", new Vector3(0f, Height, -d / 2f - Reach / 2f), w + 2f * Reach, Reach, near);
        Strip(root, "East", new Vector3(w / 2f + Reach / 2f, Height, 0f), Reach, d, near);
        Strip(root, "West", new Vector3(-w / 2f - Reach / 2f, Height, 0f), Reach, d, near);
        if (layout.theme is not (LevelTheme.Harbour or LevelTheme.Downtown))
        {
            // A second shade further out breaks the flatness of one colour to the horizon.
            Strip(root, "FarNorth", new Vector3(0f, Height + 0.01f, d / 2f + 60f + 40f), w + 2f * Reach, 80f, FarFields);
        }
        if (layout.theme is LevelTheme.Downtown or LevelTheme.Campus) Skyline(root, layout);
        return root;
    }

    private static void Strip(SceneObject root, string name, Vector3 centre, float width, float depth, Color color)
    {
        var obj = new SceneObject(name, root.transform);
        obj.transform.position = centre;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Plane(width, depth);
            r.sharedMaterial = new Material("Backdrop " + name, color);
            r.shadow = ShadowMode.None;
        });
    }

    /// <summary>
    /// Towers well past the north, east and west edges (never the south, where the camera stands behind the hole),
    /// placed from the level's own seed so a level always has the same skyline.
    /// </summary>
    private static void Skyline(SceneObject root, LevelLayout layout)
    {
        var rng = new Rng(layout.recipe.seed ^ 0x5eed);
        float w = layout.width, d = layout.depth;
        var towers = new SceneObject("Skyline", root.transform);
        int n = 0;
        for (float x = -w / 2f - 60f; x <= w / 2f + 60f; x += rng.NextRange(9f, 16f)) Tower(towers, rng, new Vector3(x, 0f, d / 2f + rng.NextRange(35f, 70f)), n++);
        for (float z = -d / 2f + 10f; z <= d / 2f + 40f; z += rng.NextRange(10f, 18f))
        {
            Tower(towers, rng, new Vector3(w / 2f + rng.NextRange(40f, 75f), 0f, z), n++);
            Tower(towers, rng, new Vector3(-w / 2f - rng.NextRange(40f, 75f), 0f, z), n++);
        }
    }

    private static void Tower(SceneObject parent, Rng rng, Vector3 foot, int index)
    {
        var size = new Vector3(rng.NextRange(6f, 12f), rng.NextRange(12f, 42f), rng.NextRange(6f, 12f));
        var obj = new SceneObject("Tower " + index, parent.transform);
        obj.transform.position = foot + new Vector3(0f, size.Y / 2f, 0f);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Box(size);
            r.sharedMaterial = new Material("Tower", Towers[rng.NextInt(0, Towers.Length)]);
            r.shadow = ShadowMode.None;
        });
    }
}
