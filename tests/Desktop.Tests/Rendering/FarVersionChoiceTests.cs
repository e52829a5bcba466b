using Microsoft.Xna.Framework;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Dev;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Desktop.Tests.Rendering;

/// <summary>Which version of a prop the renderer draws: the coarsest whose departure from the model shows under half a pixel.</summary>
public class FarVersionChoiceTests
{
    private static readonly Mesh[] Samples = RenderTestScene.SampleProps();

    private static List<Mesh> Chain(Mesh model)
    {
        var chain = new List<Mesh> { model };
        for (var m = model; m.lowDetail is { } low; m = low) chain.Add(low);
        return chain;
    }

    [Fact]
    public void VersionOf_WalksTheChainToTheLevelAsked_AndStopsAtTheCoarsest()
    {
        var car = Samples.First(m => m.name == "Car");
        var chain = Chain(car);
        Assert.Equal(Batch.MaxLevels, chain.Count);
        for (int level = 0; level < chain.Count + 2; level++)
        {
            var mesh = StaticBatches.VersionOf(car, level, out float error, out int depth);
            int expected = Math.Min(level, chain.Count - 1);
            Assert.Same(chain[expected], mesh);
            Assert.Equal(expected, depth);
            // The bound of a version against the model is the largest any step to it states.
            Assert.Equal(expected == 0 ? 0f : chain[expected - 1].lowDetailError, error);
        }
        // A prop made of boxes only has no far version: every level is the model.
        var bench = Samples.First(m => m.name == "Bench");
        Assert.Same(bench, StaticBatches.VersionOf(bench, 3, out float benchError, out int benchDepth));
        Assert.Equal((0f, 0), (benchError, benchDepth));
    }

    [Fact]
    public void EverySampleFarVersion_IsCheaper_AndMayDepartFurther_ThanTheOneBefore()
    {
        foreach (var model in Samples)
        {
            var chain = Chain(model);
            for (int i = 1; i < chain.Count; i++)
            {
                Assert.True(chain[i].triangleCount < chain[i - 1].triangleCount, $"{model.name} version {i}: {chain[i].triangleCount} triangles after {chain[i - 1].triangleCount}");
                if (i > 1) Assert.True(chain[i - 1].lowDetailError > chain[i - 2].lowDetailError, $"{model.name} version {i}");
            }
        }
    }

    [Theory]
    // A far version off by 3 cm at 1280x720 under the scenes' 55° view switches in about 42 m, at 1920x1080 about 62 m.
    [InlineData(720, 0.03f)]
    [InlineData(1080, 0.03f)]
    [InlineData(720, 0.25f)]
    [InlineData(600, 0.001f)]
    public void FarEnough_SwitchesWhereTheDepartureShrinksToHalfAPixel_CountedFromTheNearestPointOfTheBox(int height, float error)
    {
        float focal = SceneRenderer.FocalPixels(height, 55f);
        float switchAt = error * focal / SceneRenderer.MaxSwitchPixels;
        var box = new BoundingBox(new Vector3(-2, 0, -2), new Vector3(2, 3, 2));
        // Straight out from the box's side: its nearest point is on that side, two units from its middle.
        Vector3 Eye(float distance) => new(0, 1, -2 - distance);

        Assert.False(SceneRenderer.FarEnough(error, box, Eye(switchAt * 0.99f), focal));
        Assert.True(SceneRenderer.FarEnough(error, box, Eye(switchAt * 1.01f), focal));
    }

    [Fact]
    public void FarEnough_NeverSwitches_WithTheEyeInsideTheBox()
        => Assert.False(SceneRenderer.FarEnough(1e-6f, new BoundingBox(new Vector3(-10), new Vector3(10)), Vector3.Zero, SceneRenderer.FocalPixels(720, 55f)));
}
