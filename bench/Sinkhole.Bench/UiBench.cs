using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Bench;

/// <summary>
/// The user interface's share of a frame, for a lobby-sized screen: 600 elements (panels, buttons
/// with labels, a scrolling grid of 120 skin tiles with a layout group) with a finger held on the
/// screen: the frame itself (layout, pointer routing), against the draw-list build the host makes after
/// each frame (the baseline), one hit test (it walks the same tree, so about the same cost), and a
/// frame of as many plain objects for scale. Nothing of the user interface should allocate per frame.
/// Measured on the shared machine (short runs, noisy): frame 0.06–0.09 of the build, hit test
/// 0.65–1.2, the build itself about 0.1 ms (0.7 % of a 60 Hz frame); 0 bytes allocated by any of them.
/// </summary>
// dotnet run -c Release --project bench/Sinkhole.Bench -- --filter '*UiBench*'
[MemoryDiagnoser]
[ShortRunJob]
public class UiBench
{
    private HeadlessHost _plain = null!;
    private HeadlessHost _ui = null!;
    private UiSystem _system = null!;
    private readonly List<UiHit> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        _plain = new HeadlessHost(seed: 1);
        for (int i = 0; i < 600; i++) new SceneObject("o" + i);
        _plain.Step(5);

        _ui = new HeadlessHost(seed: 1);
        var canvas = new SceneObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        int made = 1;
        for (int s = 0; s < 8 && made < 480; s++)
        {
            var panel = Element("Screen" + s, canvas.transform, new Vector2(1600, 900), Color.white);
            made++;
            for (int b = 0; b < 20; b++)
            {
                var button = Element("Button" + b, panel, new Vector2(200, 80), Color.gray);
                button.sceneObject.AddComponent<Button>().onClick.AddListener(() => { });
                var label = new SceneObject("Label", button, new RectTransform()).AddComponent<Text>(t => t.text = "BUTTON " + b);
                ((RectTransform)label.transform).Stretch();
                made += 2;
            }
        }
        var scroll = Element("Skins", canvas.transform, new Vector2(900, 600), Color.white);
        var content = new SceneObject("Content", scroll, new RectTransform());
        var crt = (RectTransform)content.transform;
        crt.Place(new Vector2(0.5f, 1f), new Vector2(900, 100));
        content.AddComponent<GridLayoutGroup>(g => { g.cellSize = new Vector2(160, 160); g.spacing = new Vector2(10, 10); g.fitToChildren = true; });
        for (int i = 0; i < 120; i++) Element("Tile" + i, content.transform, default, Color.red);
        scroll.sceneObject.AddComponent<ScrollView>(v => { v.content = crt; v.horizontal = false; });
        _system = _ui.world.GetSystem<UiSystem>();
        _ui.InputDriver().FingerDown(5, new Vector2(960, 540));
        _ui.Step(5);
    }

    private static Transform Element(string name, Transform parent, Vector2 size, Color color)
    {
        var so = new SceneObject(name, parent, new RectTransform());
        ((RectTransform)so.transform).sizeDelta = size;
        so.AddComponent<Image>(i => i.color = color);
        return so.transform;
    }

    [Benchmark]
    public void Frame600PlainObjects()
    {
        World.MakeCurrent(_plain.world);
        _plain.loop.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame600UiElements()
    {
        World.MakeCurrent(_ui.world);
        _ui.loop.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public int BuildDrawList600()
    {
        World.MakeCurrent(_ui.world);
        return _system.BuildDrawList().commands.Count;
    }

    [Benchmark]
    public int HitTest600()
    {
        World.MakeCurrent(_ui.world);
        _system.RaycastAll(new Vector2(960, 540), _hits);
        return _hits.Count;
    }
}
