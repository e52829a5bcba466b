/*
 * Checks loading of scenes whose builder is an iterator: it is advanced stage by stage, each
 * yielded float is the progress so far, and the scene opens once the iterator has ended. Registry
 * supplies a plain scene, a four-stage one and one that throws midway. Limits by count or by clock
 * decide how many stages fit in a Step, and the tests watch the operation's progress, what
 * SceneObject.Find can see and the Counter tallies.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Engine.Tests.Scenes;

public class StagedLoadTests
{
    private sealed class Counter : Behaviour
    {
        public int awakes, updates;
        protected internal override void Awake() => awakes++;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Filled by FourStages and static like it, so entries outlive a test; tests that count them
    /// clear the list first.
    /// </summary>
    private static readonly List<Counter> s_built = new();

    // Four stages of one object each, reporting a quarter more every time.
    private static IEnumerable<float> FourStages(Scene scene)
    {
        // After the last stage yields 1, one more advance is needed before the loader learns that
        // the builder has ended.
        for (int i = 0; i < 4; i++)
        {
            s_built.Add(new SceneObject($"part{i}").AddComponent<Counter>());
            yield return (i + 1) / 4f;
        }
    }

    private static SceneRegistry Registry() => new SceneRegistry()
        .Register("Menu", _ => new SceneObject("menuRoot").AddComponent<Counter>())
        .RegisterStaged("Big", FourStages)
        .RegisterStaged("Broken", Broken);

    /// <summary>
    /// An iterator throws only when advanced that far, so the object and the 0.5 come first and the
    /// exception on the next advance.
    /// </summary>
    private static IEnumerable<float> Broken(Scene scene)
    {
        new SceneObject("before").AddComponent<Counter>();
        yield return 0.5f;
        throw new InvalidOperationException("stage failed");
    }

    [Fact]
    public void StagedLoad_BuildsAStagePerFrame_WhileTheOldSceneRuns_ThenWakesTogether()
    {
        s_built.Clear();
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Menu");
        var menu = SceneObject.Find("menuRoot")!.GetComponent<Counter>()!;
        host.scenes.maxBuildStagesPerFrame = 1;
        var op = host.scenes.LoadSceneAsync("Big");

        var progress = new List<float>();
        for (int frame = 0; frame < 4; frame++)
        {
            host.Step();
            progress.Add(op.progress);
            // The new objects sleep and stay out of sight until the scene activates.
            Assert.All(s_built, c => Assert.Equal(0, c.awakes));
            Assert.Null(SceneObject.Find("part0"));
            Assert.True(host.scenes.isLoading);
        }
        // Until activation the operation reports nine tenths of the builder's figure: 0.25 * 0.9 =
        // 0.225, up to 1 * 0.9 = 0.9. The last tenth comes when the scene opens.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal(4, s_built.Count);
        Assert.True(menu.updates >= 4, "the old scene kept running while the new one was built");

        host.Step(); // the builder reports its end: the scene activates at this frame's end
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // The variable still refers to the counter; it compares equal to null because its object
        // went with the old scene.
        Assert.True(menu == null);
        Assert.All(s_built, c => Assert.Equal(1, c.awakes));
        Assert.False(host.scenes.isLoading);
        host.Step();
        Assert.True(host.scenes.IsLoaded("Big"));
        // A single update after this Step shows that the activating frame woke the objects without
        // updating them.
        Assert.All(s_built, c => Assert.Equal(1, c.updates));
    }

    [Fact]
    public void StagedLoad_WithoutABudget_IsDoneAtTheEndOfTheFrameItWasAskedIn()
    {
        s_built.Clear();
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Menu");
        var op = host.scenes.LoadSceneAsync("Big");
        // With no limit set, one Step runs all four stages, finds the end and swaps the scenes.
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(SceneObject.Find("part3"));
        Assert.Null(SceneObject.Find("menuRoot"));
    }

    [Fact]
    public void StagedLoad_StopsForTheFrame_WhenTheHostsTimeBudgetIsSpent()
    {
        s_built.Clear();
        using var host = new HeadlessHost(scenes: Registry());
        double now = 0;
        // Every reading of the clock is 3 ms later: a 5 ms budget allows two stages a frame.
        host.scenes.buildClock = () => now += 0.003;
        host.scenes.buildSecondsPerFrame = 0.005;
        var op = host.scenes.LoadSceneAsync("Big");
        host.Step();
        Assert.Equal(2, s_built.Count);
        Assert.False(op.isDone);
        // At two stages a frame, the second frame builds parts 2 and 3; the third leaves room for
        // finding the builder's end.
        host.Step();
        host.Step();
        Assert.True(op.isDone);
    }

    [Fact]
    public void StagedLoad_ThatThrows_IsReported_AndTheSceneStillOpensWithWhatWasBuilt()
    {
        // With throwOnError off, the exception is kept in world.unhandledExceptions and Step
        // returns normally.
        using var host = new HeadlessHost(scenes: Registry()) { throwOnError = false };
        var op = host.scenes.LoadSceneAsync("Broken");
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(SceneObject.Find("before"));
        Assert.Contains(host.world.unhandledExceptions, e => e.Message == "stage failed");
    }

    [Fact]
    public void AsyncLoads_RunInTheOrderAsked_AndAnAdditiveOneJoinsTheScene()
    {
        s_built.Clear();
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.maxBuildStagesPerFrame = 1;
        var first = host.scenes.LoadSceneAsync("Menu");
        var second = host.scenes.LoadSceneAsync("Big", LoadSceneMode.Additive);
        host.Step();
        Assert.True(first.isDone);
        // The additive load was asked for in the same frame but has made no progress: it waits its
        // turn behind the first.
        Assert.Equal(0f, second.progress);
        host.RunUntil(() => second.isDone, 1f);
        Assert.NotNull(SceneObject.Find("menuRoot"));
        Assert.NotNull(SceneObject.Find("part3"));
        // An additive scene adds its objects without taking over as the active scene.
        Assert.Equal("Menu", host.scenes.activeScene.name);
    }
}
