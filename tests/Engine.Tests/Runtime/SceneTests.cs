/*
 * Checks scene loading and unloading, and the searches for objects by path and by type. Registry
 * supplies scenes whose builders create one root object each, so a test can tell from the presence
 * of that root whether a scene exists. A load requested between frames is built at once, while one
 * requested by Loader during Update is built at the end of that frame. The async test steps
 * through a load that is held back before activation. The search tests build small trees and
 * compare which objects are found and in what order.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Engine.Tests.Runtime;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public bool wasDestroyed;
        protected internal override void OnDestroy() => wasDestroyed = true;
    }

    private sealed class Loader : Behaviour
    {
        public string scene = "";
        public LoadSceneMode mode;
        protected internal override void Update()
        {
            // Asks in frame 1 alone, so scene and mode must be set before the first step and the
            // load is not repeated later.
            if (Time.frameCount == 1) world.scenes.LoadScene(scene, mode);
        }
    }

    /// <summary>
    /// The pattern returns a builder for names it accepts and null for others. The prefix "Level "
    /// has six characters, so "Level 3" builds an object named "level3".
    /// </summary>
    private static SceneRegistry Registry() => new SceneRegistry()
        .Register("Menu", s => new SceneObject("menuRoot").AddComponent<Marker>())
        .Register("Game", s => new SceneObject("gameRoot").AddComponent<Marker>())
        .RegisterPattern(name => name.StartsWith("Level ", StringComparison.Ordinal)
            ? s => new SceneObject("level" + name[6..])
            : null);

    [Fact]
    public void SingleLoad_ReplacesScenes_AdditiveKeepsThem_RunWideSurvives()
    {
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Menu");
        // No step is needed, because the load was called outside a frame.
        var menu = SceneObject.Find("menuRoot")!;
        var manager = new SceneObject("GameManager");
        EngineObject.DontDestroyOnLoad(manager);

        host.scenes.LoadScene("Game");
        Assert.True(menu == null);
        Assert.True(manager != null);
        // Marking the manager moves it to the run-wide scene, which a single load does not
        // replace.
        Assert.Same(host.scenes.runWideScene, manager.scene);

        host.scenes.LoadSceneAdditive("Level 3");
        Assert.NotNull(SceneObject.Find("gameRoot"));
        var level = SceneObject.Find("level3")!;
        Assert.Equal("Level 3", level.scene!.name);
        // An additive load leaves the active scene as it was.
        Assert.Equal("Game", host.scenes.activeScene.name);

        host.scenes.UnloadScene("Level 3");
        Assert.True(level == null);
        Assert.NotNull(SceneObject.Find("gameRoot"));
        Assert.NotNull(SceneObject.Find("GameManager"));
    }

    [Fact]
    public void IsLoaded_BecomesTrue_TheFrameAfterTheBuild()
    {
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Game");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.scene = "Level 0";
        loader.mode = LoadSceneMode.Additive;
        host.Step(); // frame 1: asks for the load, built at the frame's end
        // The scene can already be found by name after its build, but IsLoaded stays false until
        // the next frame.
        Assert.NotNull(host.scenes.GetSceneByName("Level 0"));
        Assert.False(host.scenes.IsLoaded("Level 0"));
        host.Step();
        Assert.True(host.scenes.IsLoaded("Level 0"));
    }

    [Fact]
    public void LoadDuringFrame_HappensAtItsEnd_AfterUpdates()
    {
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Menu");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.scene = "Game";
        host.Step();
        // Loader's mode was left at its default, which replaces the current scene instead of
        // adding to it.
        Assert.Null(SceneObject.Find("menuRoot"));
        Assert.NotNull(SceneObject.Find("gameRoot"));
        // The loader was created while Menu was active, so it goes away together with that scene.
        Assert.True(loader == null);
    }

    [Fact]
    public void AsyncLoad_ReportsProgress_AndWaitsForActivation()
    {
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Menu");
        var op = host.scenes.LoadSceneAsync("Game");
        op.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            progress.Add(op.progress);
        }
        // Without permission to activate, progress stops at 0.9 and the old scene stays in place.
        Assert.Equal(0.9f, progress[^1], 3);
        // Pairs each reading with the next one, to show that progress does not go backwards.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(op.isDone);
        Assert.NotNull(SceneObject.Find("menuRoot"));
        op.allowSceneActivation = true;
        // One frame after permission is given, the new scene is built and progress reads exactly
        // 1.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneObject.Find("gameRoot"));
    }

    [Fact]
    public void UnknownScene_IsRefusedWithAClearMessage()
    {
        using var host = new HeadlessHost(scenes: Registry());
        // The name is neither registered nor accepted by the pattern, and the call throws at once
        // instead of at a frame's end.
        var e = Assert.Throws<ArgumentException>(() => host.scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void FindByPath_FindsActiveObjectsOnly()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas.transform);
        var button = new SceneObject("Button", panel.transform);
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Button"));
        panel.SetActive(false);
        // The button's own flag is still on; the inactive panel above it is enough to hide it.
        Assert.Null(SceneObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, host.world.Find("Canvas/Panel/Button", includeInactive: true));
    }
    [Fact]
    public void FindObjectsOfType_AppendsInHierarchyOrder_SkippingInactiveDisabledAndDestroyed()
    {
        using var host = new HeadlessHost(scenes: Registry());
        host.scenes.LoadScene("Game");
        var gameRoot = SceneObject.Find("gameRoot")!;
        var a = new SceneObject("a", gameRoot.transform).AddComponent<Marker>();
        var a1 = new SceneObject("a1", a.transform).AddComponent<Marker>();
        var hidden = new SceneObject("hidden", gameRoot.transform);
        var underHidden = new SceneObject("underHidden", hidden.transform).AddComponent<Marker>();
        hidden.SetActive(false);
        var off = new SceneObject("off", gameRoot.transform).AddComponent<Marker>();
        off.enabled = false;
        var gone = new SceneObject("gone", gameRoot.transform).AddComponent<Marker>();
        var runWide = new SceneObject("runWide").AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(runWide.sceneObject);
        EngineObject.Destroy(gone.sceneObject);
        // Carries out the pending destruction of gone; before this step it would still count as
        // alive.
        host.Step();

        var root = gameRoot.GetComponent<Marker>()!;
        // What the list held stays in front.
        var results = new List<Marker> { gone };
        host.world.FindObjectsOfType(results);
        // Children follow their parent before the next sibling, so a1 comes right after a. The
        // run-wide scene comes after the loaded one, and gone appears because the caller put it
        // there, not because the search found it.
        Assert.Equal(new[] { gone, root, a, a1, runWide }, results);
        Assert.Equal(results.Skip(1), host.world.FindObjectsOfType<Marker>());

        var all = new List<Marker>();
        EngineObject.FindObjectsOfType(all, includeInactive: true);
        // Including inactive ones brings back underHidden and also off, which is merely disabled,
        // each at its place in the hierarchy. The destroyed object stays out.
        Assert.Equal(new[] { root, a, a1, underHidden, off, runWide }, all);
    }
}
