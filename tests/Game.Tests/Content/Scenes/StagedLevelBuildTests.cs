/*
 * Builds the same level twice from the same seed, once with a blocking load and once with an async
 * load limited to one build stage per frame, then compares the two results as text. Tree turns the
 * first root object's hierarchy into that text, so a failed comparison shows which object differs.
 */
using System.Text;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Scenes;

/// <summary>A level built a batch of props per frame is the same level as one built in one go.</summary>
[Collection(GameCollection.Name)]
public sealed class StagedLevelBuildTests
{
    private static string Tree(SceneObject root)
    {
        // One line per object, parents before children: depth, name, world position, own active
        // flag. Rounding to three decimals hides float noise, and child order counts.
        var text = new StringBuilder();
        void Walk(Transform t, int depth)
        {
            var p = t.position;
            text.Append(depth).Append(' ').Append(t.sceneObject.name).Append(' ')
                .Append(MathF.Round(p.X, 3)).Append(',').Append(MathF.Round(p.Y, 3)).Append(',').Append(MathF.Round(p.Z, 3))
                .Append(' ').Append(t.sceneObject.activeSelf).Append('\n');
            foreach (var c in t.children) Walk(c, depth + 1);
        }
        Walk(root.transform, 0);
        return text.ToString();
    }

    [Fact]
    public void ALargeLevel_BuiltAStagePerFrame_TakesSeveralFrames_AndMatchesTheOneGoBuild()
    {
        const string level = "Level 49";
        string oneGo;
        using (var host = new HeadlessHost(seed: 4, scenes: GameScenes.Register(new SceneRegistry())))
        {
            host.scenes.LoadScene(level);
            oneGo = Tree(host.scenes.GetSceneByName(level)!.roots[0]);
        }
        using (var host = new HeadlessHost(seed: 4, scenes: GameScenes.Register(new SceneRegistry())))
        {
            host.scenes.maxBuildStagesPerFrame = 1;
            var op = host.scenes.LoadSceneAsync(level);
            var progress = new List<float>();
            // The cap of 100 frames makes a stuck load fail the isDone check below instead of
            // hanging the run.
            while (!op.isDone && progress.Count < 100)
            {
                host.Step();
                progress.Add(op.progress);
            }
            Assert.True(op.isDone);
            Assert.True(progress.Distinct().Count() >= 4, "the load moved in steps: " + string.Join(", ", progress));
            Assert.Equal(oneGo, Tree(host.scenes.GetSceneByName(level)!.roots[0]));
        }
    }
}
