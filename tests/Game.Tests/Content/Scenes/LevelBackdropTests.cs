using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Scenes;

/// <summary>At a level's edge the ground slab floated over empty sky: every level is surrounded by what lies beyond it.</summary>
[Collection(GameCollection.Name)]
public class LevelBackdropTests
{
    private static readonly GameContent Content = GameContent.Load(ContentFolder.Default);

    [Theory]
    [InlineData(0)] // park: fields
    [InlineData(2)] // downtown: pavement and a skyline
    [InlineData(4)] // harbour: water
    public void EveryEdge_HasBackdropBeyondIt_NeverUnderTheGround_AndNothingToTouch(int number)
    {
        var layout = Content.Layout(number);
        using var host = new HeadlessHost(1, null, LevelScenes.Register(new SceneRegistry(), Content));
        host.scenes.LoadScene(LevelNames.SceneName(number));
        host.Step(2);
        var backdrop = SceneObject.Find(layout.name)!.transform.Find("Backdrop")!;
        var drawn = backdrop.sceneObject.GetComponentsInChildren<MeshRenderer>();
        float hw = layout.width / 2f, hd = layout.depth / 2f;

        // Just past the middle of each edge, and far out beyond it, something is drawn.
        foreach (var (x, z) in new[] { (0f, hd + 1f), (0f, -hd - 1f), (hw + 1f, 0f), (-hw - 1f, 0f), (0f, hd + 300f), (hw + 300f, hd + 300f) })
            Assert.Contains(drawn, r => r.bounds.min.X <= x && x <= r.bounds.max.X && r.bounds.min.Z <= z && z <= r.bounds.max.Z);
        // Not under the ground: a hole's pit would show it instead of the props falling in.
        Assert.All(drawn, r => Assert.False(r.bounds.max.Y < 0.5f
            && r.bounds.min.X < hw - 0.01f && r.bounds.max.X > -hw + 0.01f && r.bounds.min.Z < hd - 0.01f && r.bounds.max.Z > -hd + 0.01f, r.name));
        Assert.Empty(backdrop.sceneObject.GetComponentsInChildren<Collider>());
    }
}
