using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content;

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
            _host.scenes.LoadScene(DevScenes.RenderTest);
            _host.Step();
            _camera = Camera.main ?? throw new InvalidOperationException("The scene has no camera.");
            _camera.aspect = (float)Width / Height;
        }

        public (int x, int y) Pixel(Vector3 world)
        {
            var v = _camera.WorldToViewportPoint(world);
            Assert.True(v.Z > 0 && v.X is > 0 and < 1 && v.Y is > 0 and < 1, $"{world} is off screen ({v}).");
            return ((int)(v.X * Width), (int)((1 - v.Y) * Height));
        }

        public void Dispose() => _host.Dispose();
    }

    private static double MedianLuma(Png png, Projector at, Vector3 centre, float radius, int rings = 3, int around = 12)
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
        return values[values.Count / 2];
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
            double inside = MedianLuma(png, at, centre, radius * 0.7f);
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
    }
}
