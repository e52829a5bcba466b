using System.Numerics;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;

namespace Sinkhole.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class RenderTestSceneTests(VirtualDisplay display)
{
    private const int Width = 1280, Height = 720;

    /// <summary>Where world points land on the screenshot: the same scene built without a window, seen by the same camera.</summary>
    private sealed class Projector : IDisposable
    {
        private readonly HeadlessHost _host = new(1, DesktopRunner.NewDataDir(), DevScenes.Register(new SceneRegistry()));
        private readonly Camera _camera;

        public Projector()
        {
            _host.world.GetSystem<InputSystem>().feed.WindowSize(Width, Height);
            _host.scenes.LoadScene(DevScenes.RenderTest);
            _host.Step(2);
            _camera = Camera.main ?? throw new InvalidOperationException("The scene has no camera.");
            _camera.aspect = (float)Width / Height;
        }

        public (int x, int y) Pixel(Vector3 world)
        {
            var v = _camera.WorldToViewportPoint(world);
            Assert.True(v.Z > 0 && v.X is > 0 and < 1 && v.Y is > 0 and < 1, $"{world} is off screen ({v}).");
            return ((int)(v.X * Width), (int)((1 - v.Y) * Height));
        }

        /// <summary>The window rectangle of a UI element, found by its path.</summary>
        public Rect ScreenRect(string path)
        {
            var so = _host.world.Find(path) ?? throw new InvalidOperationException($"No '{path}' in the scene.");
            return ((RectTransform)so.transform).screenRect;
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>
    /// A low percentile of the luma over a disc: the small hole has a barrel dropping through it and
    /// sparks over it, which may cover part of it in any frame, but never most of it.
    /// </summary>
    private static double LowLuma(Png png, Projector at, Vector3 centre, float radius, int rings = 3, int around = 12)
    {
        var values = new List<double>();
        for (int r = 1; r <= rings; r++)
            for (int i = 0; i < around; i++)
            {
                float a = MathF.Tau * i / around;
                var p = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius * r / rings;
                var (x, y) = at.Pixel(p);
                values.Add(png.Luma(x, y));
            }
        values.Sort();
        return values[values.Count * 3 / 10];
    }

    private static double GroundRingLuma(Png png, Projector at, Vector3 centre, float radius)
    {
        var values = new List<double>();
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16;
            var (x, y) = at.Pixel(centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius);
            values.Add(png.Luma(x, y));
        }
        values.Sort();
        return values[values.Count / 2];
    }

    [Fact]
    public void RenderTest_ShowsDarkOpenings_AndWhatIsBelowGroundOnlyThroughThem()
    {
        var data = DesktopRunner.NewDataDir();
        var shot = Path.Combine(data, "rendertest.png");

        var run = DesktopRunner.Run(display, ["--scene", "RenderTest", "--frames", "90", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.output);
        var png = Png.Read(shot);
        Assert.Equal((Width, Height), (png.width, png.height));
        Assert.True(png.ProminentColours(0.002) >= 6, "The picture lacks the scene's colours.");
        using var at = new Projector();

        // Each opening is much darker than the ground just beyond its rim and shade.
        foreach (var (centre, radius) in new[] { (RenderTestScene.BigHoleCenter, RenderTestScene.BigHoleRadius), (RenderTestScene.SmallHoleCenter, RenderTestScene.SmallHoleRadius) })
        {
            double inside = LowLuma(png, at, centre, radius * 0.7f);
            double ground = GroundRingLuma(png, at, centre, radius * 1.9f);
            Assert.True(inside < 60 && ground - inside > 90, $"Opening at {centre}: inside {inside:0}, ground {ground:0}.");
        }

        // The crate on the rim shows its sunken end inside the pit...
        var (px, py) = at.Pixel(RenderTestScene.SwallowedPropProbe);
        var (r, g, b) = png[px, py];
        Assert.True(r > 120 && g > 80 && b < 70 && r > b + 80, $"At the crate's sunken end ({px},{py}) the picture is ({r},{g},{b}).");

        // ...while a box buried away from every opening stays hidden by the ground.
        var (bx, by) = at.Pixel(RenderTestScene.BuriedBoxCenter with { Y = 0 });
        var (br, bg, bb) = png[bx, by];
        Assert.False(br > 150 && bg < 90 && bb < 90, $"The buried box shows through the ground at ({bx},{by}).");
        Assert.True(png.Luma(bx, by) > 120, "The ground over the buried box is not ground-coloured.");

        // Boxes that rested (and were baked with their neighbours) and then changed are drawn as they are now.
        static bool Purple((byte r, byte g, byte b) c) => c.b > 120 && c.r > 70 && c.g < 60;
        Assert.False(Purple(png[at.Pixel(RenderTestScene.JumperFrom).x, at.Pixel(RenderTestScene.JumperFrom).y]), "The moved box is still drawn where it rested.");
        Assert.True(Purple(png[at.Pixel(RenderTestScene.JumperTo).x, at.Pixel(RenderTestScene.JumperTo).y]), "The moved box is not drawn where it went.");
        Assert.False(Purple(png[at.Pixel(RenderTestScene.VanisherAt).x, at.Pixel(RenderTestScene.VanisherAt).y]), "The hidden box is still drawn.");

        // The see-through pane tints the paving behind it light blue and dims it only a little
        // (blending its colour twice by its alpha would darken it to grey).
        var glassCorner = RenderTestScene.GlassCenter + new Vector3(0.6f, -0.5f, -0.06f);
        var (gr, gg, gb) = png[at.Pixel(glassCorner).x, at.Pixel(glassCorner).y];
        var beside = at.Pixel(RenderTestScene.GlassCenter with { X = RenderTestScene.GlassCenter.X + 1.1f, Y = 0f });
        var (pr, pg, pb) = png[beside.x, beside.y];
        Assert.True(gb > gr + 20 && gg + gb > pg + pb - 60, $"Through the glass ({gr},{gg},{gb}), the paving beside it ({pr},{pg},{pb}).");
    }

    [Fact]
    public void RenderTest_DrawsThePanelWithItsRadialFillAndText()
    {
        var data = DesktopRunner.NewDataDir();
        var shot = Path.Combine(data, "panel.png");

        var run = DesktopRunner.Run(display, ["--scene", "RenderTest", "--frames", "20", "--screenshot", shot, "--data-dir", data]);

        Assert.True(run.exitCode == 0, run.output);
        var png = Png.Read(shot);
        using var at = new Projector();
        var ring = at.ScreenRect("Canvas/Panel/Radial");
        var centre = new Vector2(ring.x + ring.width / 2, ring.y + ring.height / 2);
        float mid = ring.width / 2 * 0.81f; // the middle of the ring's band
        static bool Blue((byte r, byte g, byte b) c) => c.b > 180 && c.r < 120;
        (byte, byte, byte) At(float clockwiseFromTop)
        {
            float a = clockwiseFromTop * MathF.PI / 180f;
            return png[(int)(centre.X + MathF.Sin(a) * mid), (int)(centre.Y - MathF.Cos(a) * mid)];
        }

        // Filled clockwise from the top for 70 % of the turn (to 252°), empty beyond.
        foreach (var deg in new[] { 20f, 90f, 180f, 235f })
            Assert.True(Blue(At(deg)), $"The ring is not filled at {deg}°: {At(deg)}.");
        foreach (var deg in new[] { 275f, 320f, 345f })
            Assert.False(Blue(At(deg)), $"The ring is filled at {deg}°, past its fill.");

        // The title's dark letters stand on the light card.
        var title = at.ScreenRect("Canvas/Panel/Title");
        double ink = png.Share((int)title.x, (int)title.y, (int)(title.x + title.width), (int)(title.y + title.height), (r, g, b) => r < 90 && g < 90 && b < 130);
        Assert.InRange(ink, 0.03, 0.6);
    }
}
