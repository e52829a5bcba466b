/*
 * Builds a repeatable view for timing the renderer, with or without props. Both public builders go
 * through the same private method and differ only in the prop count, so ground, holes and camera
 * match and a difference in frame cost comes from the props. Placement is drawn from a fixed seed,
 * and the first props also get a component that keeps them moving.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Dev;

/// <summary>
/// Scenes for measuring the renderer: a 100 m ground of cells with three holes seen from high up,
/// with 2,000 props (50 of them falling without rest) or with none, so the two can be compared in one run.
/// </summary>
public static class RenderBenchScene
{
    public const string Full = "RenderBench";
    public const string Empty = "RenderBenchEmpty";
    public const int PropCount = 2000;
    public const int MovingCount = 50;

    public static void BuildFull(Scene scene) => Build(PropCount);

    public static void BuildEmpty(Scene scene) => Build(0);

    private static void Build(int props)
    {
        const int cells = 25;
        const float cell = 4f;
        var ground = new SceneObject("Ground");
        var tile = MeshBuilder.Plane(cell, cell);
        var light = new Material("Paving", new Color(0.78f, 0.8f, 0.78f));
        var dark = new Material("Paving dark", new Color(0.7f, 0.73f, 0.72f));
        // Centre of the first cell: -25 * 4 / 2 + 4 / 2 = -48, so centres run from -48 to 48 and
        // the ground's edges lie at -50 and 50.
        float origin = -cells * cell / 2f + cell / 2f;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                var c = new SceneObject($"Cell {x},{z}", ground.transform);
                c.transform.localPosition = new Vector3(origin + x * cell, 0, origin + z * cell);
                c.AddComponent<MeshRenderer>(r => { r.mesh = tile; r.material = (x + z) % 2 == 0 ? light : dark; r.isGround = true; r.shadow = ShadowMode.None; });
            }

        var skin = new Material("Skin", new Color(0.25f, 0.55f, 1f));
        foreach (var (p, r) in new[] { (new Vector3(-20, 0, 0), 4f), (new Vector3(15, 0, 10), 2.5f), (new Vector3(5, 0, -25), 1.5f) })
        {
            var hole = new SceneObject("Hole");
            hole.transform.position = p;
            hole.transform.localScale = new Vector3(r);
            hole.AddComponent<HoleCutout>(h => h.rimMaterial = skin);
        }

        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        // The far plane must stay beyond the ground: its far corners are about 148 m from the
        // camera.
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 220f; });
        cam.transform.position = new Vector3(0, 70, -70);
        cam.transform.LookAt(new Vector3(0, 0, 5));

        // Small props only (no houses), spread evenly; a fixed seed keeps every run the same.
        var kinds = RenderTestScene.SampleProps()[..8];
        var material = new Material("Props");
        // Each prop takes three draws in the order x, z, angle; adding or reordering draws changes
        // the layout and breaks comparison with earlier timings.
        var rng = new Rng(7);
        var parent = new SceneObject("Props").transform;
        for (int i = 0; i < props; i++)
        {
            var pos = new Vector3(rng.NextRange(-48f, 48f), 0, rng.NextRange(-48f, 48f));
            var so = new SceneObject($"Prop {i}", parent);
            so.transform.SetPositionAndRotation(pos, Rotation.Euler(0, rng.NextRange(0f, 360f), 0));
            // Kinds take turns by index, so 2,000 props give 250 of each of the eight.
            var mesh = kinds[i % kinds.Length];
            so.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; });
            // The first 50 indices fall from 6 m above their resting place, with no pause between
            // drops; the rest stay still.
            if (i < MovingCount)
                so.AddComponent<ScriptedDrop>(d => { d.from = pos + new Vector3(0, 6, 0); d.to = pos; d.pause = 0f; });
        }
    }
}
