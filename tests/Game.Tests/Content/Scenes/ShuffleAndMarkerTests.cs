/*
 * Tests two helpers that levels rely on: the list shuffle and the on-screen navigation markers.
 * The shuffle tests draw thousands of times under a fixed seed and check that the orders come out
 * evenly. The marker tests follow the NavigationMarkers system as markers are enabled, disabled
 * and destroyed, first on bare objects and then in a loaded level, where markers must start
 * hidden.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Scenes;

[Collection(GameCollection.Name)]
public class ShuffleAndMarkerTests
{
    [Fact]
    public void Shuffle_OfTwoItems_SwapsThemHalfTheTime()
    {
        // Shuffle is handed no generator, so the repeatable count rests on the host's seed.
        using var host = new HeadlessHost(seed: 42);
        int swapped = 0;
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            var list = new List<string> { "a", "b" };
            Shuffles.Shuffle(list);
            Assert.Equal(2, list.Count);
            if (list[0] == "b") swapped++;
        }
        // Around the expected 2000 swaps this allows 1840 to 2160, about five standard deviations
        // either way.
        Assert.InRange(swapped, draws * 0.46, draws * 0.54);
    }

    [Fact]
    public void Shuffle_OfThreeItems_GivesEveryOrderAlike_AndLeavesShortListsAlone()
    {
        using var host = new HeadlessHost(seed: 7);
        var counts = new Dictionary<string, int>();
        const int draws = 6000;
        for (int i = 0; i < draws; i++)
        {
            // Each draw starts again from the same order; reshuffling one array would let a biased
            // shuffle even itself out over the draws.
            var list = new[] { 'a', 'b', 'c' };
            Shuffles.Shuffle(list);
            var key = new string(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three items have 3! = 6 orders. An order that never came up has no entry, so the range
        // check below could not notice it.
        Assert.Equal(6, counts.Count);
        // 6000 / 6 = 1000 expected for each order, so 880 to 1120 passes.
        Assert.All(counts.Values, c => Assert.InRange(c, draws / 6 * 0.88, draws / 6 * 1.12));

        var empty = new List<int>();
        Shuffles.Shuffle(empty);
        Assert.Empty(empty);
        var one = new List<int> { 5 };
        Shuffles.Shuffle(one);
        Assert.Equal(new[] { 5 }, one);
    }

    [Fact]
    public void Markers_AreShownOnlyWhileEnabled_AndDroppedWhenTheirPropGoes()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<NavigationMarker>(m => m.enabled = false);
        var b = new SceneObject("b").AddComponent<NavigationMarker>(m => m.enabled = false);
        host.Step();
        var markers = host.world.GetSystem<NavigationMarkers>();
        Assert.Empty(markers.shown);
        a.enabled = true;
        b.enabled = true;
        // Enabling takes effect at once, without a step, and the markers are listed in the order
        // they were enabled.
        Assert.Equal(new[] { a, b }, markers.shown);
        a.enabled = false;
        Assert.Equal(new[] { b }, markers.shown);
        EngineObject.Destroy(b.sceneObject);
        // Unlike disabling, destruction is checked only after a step.
        host.Step();
        Assert.Empty(markers.shown);
    }

    [Fact]
    public void LevelScene_GivesGroupPropsHiddenMarkersWithTheirGroupIcon_AndDecorNone()
    {
        var content = GameContent.Load(ContentFolder.Default);
        using var host = new HeadlessHost(1, null, LevelScenes.Register(new SceneRegistry(), content));
        host.scenes.LoadScene("Level 5");
        host.Step(2);
        var layout = content.Layout(5);
        var props = SceneObject.Find("Level 5/Props")!.transform;
        foreach (var group in layout.groups)
        {
            // The group's item name doubles as the name of its child object under Props.
            var markers = props.Find(group.itemName)!.sceneObject.GetComponentsInChildren<NavigationMarker>();
            Assert.Equal(group.props.Count, markers.Length);
            Assert.All(markers, m => { Assert.False(m.enabled); Assert.Equal(group.spriteId, m.icon); });
        }
        Assert.Empty(props.Find("Decor")!.sceneObject.GetComponentsInChildren<NavigationMarker>());
        Assert.Empty(host.world.GetSystem<NavigationMarkers>().shown);
    }
}
