/*
 * Tests how a level's item groups tie themselves to their props and collect the props' navigation
 * markers. Most tests build a small level by hand through Group, start the collecting with addco
 * on the level, and let the host run while the slots of eableElements fill over time. stateHUD
 * then shows or hides the collected markers through the NavigationMarkers system. The last test
 * loads a real level scene and compares its wiring with the layout it was built from.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Scenes;

/// <summary>
/// LevelBehaviour.instance is static state. Classes in the same xUnit collection do not run in
/// parallel with each other, so their levels do not replace one another mid-test.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelGroupTests
{
    /// <summary>
    /// Builds one group of the given number of props, leaving out the marker on the indices in
    /// withoutMarker. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, AllHoleLevelData group, EatableObject[] props) Group(int props, params int[] withoutMarker)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Level");
        var level = root.AddComponent<LevelBehaviour>();
        var groupObj = new SceneObject("Cones", root.transform);
        var eatables = new EatableObject[props];
        for (int i = 0; i < props; i++)
        {
            var prop = new SceneObject("cone", groupObj.transform);
            eatables[i] = prop.AddComponent<EatableObject>();
            if (!withoutMarker.Contains(i)) prop.AddComponent<NavigationMarker>(m => m.enabled = false);
        }
        var group = groupObj.AddComponent<AllHoleLevelData>(d => { d.itemName = "Cones"; d.eatables = eatables; });
        level.eatableObjectsParent = new[] { group };
        // The components start during this step, and the group's claim on its props, which the
        // first test reads, depends on it.
        host.Step();
        return (host, group, eatables);
    }

    [Fact]
    public void GroupStart_MarksEveryListedPropAsItsOwn()
    {
        var (host, group, props) = Group(3);
        using (host)
            Assert.All(props, p => Assert.Same(group, p.allHoleLevelData));
    }

    [Fact]
    public void MarkerFill_LogsAMissingMarkerOnce_AndStillFillsTheNextSlot()
    {
        var (host, group, props) = Group(3, withoutMarker: 1);
        using (host)
        {
            LevelBehaviour.instance!.addco();
            host.Step();                // the sequence's first-frame wait
            host.Step();
            // Slot 0 is filled and slot 2 still empty, which shows the filling is spread over time
            // rather than done in one go.
            Assert.NotNull(group.eableElements[0]);
            Assert.Null(group.eableElements[2]);
            // Long enough for the sequence to pass the gap at slot 1 and reach slot 2.
            host.RunFor(0.21f);
            Assert.Equal(1, host.log.entries.Count(e => e.level == LogLevel.Error && e.message.StartsWith("Verrrryyyyy biggggg issssueeee", StringComparison.Ordinal)));
            Assert.Null(group.eableElements[1]);
            Assert.Same(props[2].GetComponent<NavigationMarker>(), group.eableElements[2]);
        }
    }

    [Fact]
    public void StateHud_ShowsOnlyTheMarkersOfPropsStillThere()
    {
        var (host, group, props) = Group(3);
        using (host)
        {
            LevelBehaviour.instance!.addco();
            // All three markers must be collected before the prop goes, so that stateHUD meets a
            // slot whose prop no longer exists.
            host.RunFor(0.5f);
            EngineObject.Destroy(props[0].sceneObject);
            host.Step();
            group.stateHUD(true);
            var shown = host.world.GetSystem<NavigationMarkers>().shown;
            Assert.Equal(2, shown.Count);
            Assert.DoesNotContain(shown, m => m.sceneObject == props[0].sceneObject);
            group.stateHUD(false);
            // The collection fetched before stateHUD(false) is checked again, so shown has to be a
            // live view and not a copy.
            Assert.Empty(shown);
        }
    }

    [Fact]
    public void LevelScene_WiresItsGroupsAndStart_IntoTheLevelRoot()
    {
        var content = GameContent.Load(ContentFolder.Default);
        using var host = new HeadlessHost(1, null, LevelScenes.Register(new SceneRegistry(), content));
        host.scenes.LoadScene("Level 3");
        host.Step(2);
        var level = LevelBehaviour.instance!;
        var layout = content.Layout(3);
        Assert.Equal(layout.startPosition, level.startPosBehaviour!.position);
        Assert.Equal(layout.groups.Select(g => g.itemName), level.eatableObjectsParent.Select(g => g.itemName));
        // Groups are compared by index, so the scene must keep the layout's group order.
        for (int g = 0; g < layout.groups.Count; g++)
        {
            var group = level.eatableObjectsParent[g];
            Assert.Equal(layout.groups[g].props.Count, group.eatables.Length);
            Assert.All(group.eatables, e => Assert.Equal(layout.groups[g].kind.eatPoint, e!.eatPoint));
            Assert.All(group.eatables, e => Assert.Same(group, e!.allHoleLevelData));
        }
    }
}
