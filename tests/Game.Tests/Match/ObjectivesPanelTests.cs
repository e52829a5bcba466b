/*
 * Checks the objectives panel: how each group's count falls as props are swallowed, when a
 * finished group's button leaves, and when the level counts as complete. HudKit is built with the
 * number of props in each group, so (3, 2) makes two groups, and Swallow(group, prop) reports one
 * prop as eaten. LoadLevel brings the panel to the point where it shows its counts; one test
 * leaves it out to swallow a prop before that.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class ObjectivesPanelTests
{
    [Fact]
    public void Group_CountsDownThreeTwoOne_AndShrinksAway1Point2SecondsAfterItsLastSwallow()
    {
        using var kit = new HudKit(3, 2).LoadLevel();
        Assert.Equal(2, kit.Shown.Count);
        var button = kit.objectives.eatableButtonBehaviours[0];
        Assert.Equal("prop:kind0", button.itemImage!.GetComponent<SpriteByName>()!.spriteName);

        var seen = new List<string> { kit.CountOf(0) };
        kit.Swallow(0, 0);
        seen.Add(kit.CountOf(0));
        kit.Swallow(0, 1);
        seen.Add(kit.CountOf(0));
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.False(button.isComplete);

        kit.Swallow(0, 2);
        Assert.True(button.isComplete);
        kit.host.RunFor(0.4f);
        Assert.Equal(1f, button.transform.localScale.X, 3); // it waits before it shrinks
        kit.host.RunFor(0.6f);
        Assert.True(button.sceneObject.activeSelf, "still shrinking at 1.0 s");
        // The lower bound lies below zero, so a shrink that swings past zero before it ends passes
        // too.
        Assert.InRange(button.transform.localScale.X, -0.5f, 0.99f);
        // 1.3 seconds in all since the last swallow, just past the 1.2 at which the button goes.
        kit.host.RunFor(0.3f);
        Assert.False(button.sceneObject.activeSelf);
        Assert.Single(kit.Shown);
        // The second group keeps its own count while the first one leaves the panel.
        Assert.Equal("2", kit.CountOf(1));
    }

    [Fact]
    public void TwoGroups_FinishingTheFirstOpensNothing_FinishingTheSecondOpensLevelComplete()
    {
        using var kit = new HudKit(1, 2).LoadLevel();
        kit.Swallow(0, 0);
        kit.host.RunFor(2f); // the first group is gone from the panel
        Assert.False(kit.LevelCompleteShown);
        kit.Swallow(1, 0);
        Assert.False(kit.LevelCompleteShown);
        // Completion is decided in the swallow itself; no frame has to pass before the panel
        // shows.
        kit.Swallow(1, 1);
        Assert.True(kit.LevelCompleteShown);
    }

    [Fact]
    public void LastGroupFinishing_OpensLevelComplete_WhileItsButtonIsStillShrinking()
    {
        using var kit = new HudKit(2, 1).LoadLevel();
        kit.Swallow(0, 0);
        kit.Swallow(0, 1);
        // Short enough that the first group's button is still on the panel when the second group
        // finishes.
        kit.host.RunFor(0.3f);
        kit.Swallow(1, 0);
        Assert.True(kit.LevelCompleteShown, "the shrinking first group counts as finished, not as pending");
    }

    [Fact]
    public void LevelWithoutGroups_ShowsNoButtons_AndNeverOpensLevelComplete()
    {
        using var kit = new HudKit().LoadLevel();
        Assert.Empty(kit.Shown);
        // Null is accepted and changes nothing. With no groups, "all finished" would hold
        // trivially, so an empty level must not count as won.
        kit.objectives.updateEatData(null);
        kit.host.RunFor(1f);
        Assert.False(kit.LevelCompleteShown);
    }

    [Fact]
    public void PropOutsideEveryGroup_ChangesNoCount()
    {
        using var kit = new HudKit(2).LoadLevel();
        var stray = new SceneObject("Stray").AddComponent<EatableObject>();
        stray.checkCounter();
        var foreign = new SceneObject("Other group").AddComponent<AllHoleLevelData>();
        // No button belongs to this group, so the update finds nothing to lower.
        kit.objectives.updateEatData(foreign);
        Assert.Equal("2", kit.CountOf(0));
        Assert.False(kit.LevelCompleteShown);
    }

    [Fact]
    public void SwallowBeforeThePanelIsSetUp_StillCounts_SoTheGroupCanFinish()
    {
        using var kit = new HudKit(2, 3); // the director loads the level at its first frame
        Assert.True(kit.host.RunUntil(() => LevelBehaviour.instance != null, 1f));
        kit.host.Step(2); // props know their group; the panel is still waiting
        Assert.False(kit.objectives.isSetUp);
        kit.Swallow(0, 0);
        Assert.True(kit.host.RunUntil(() => kit.objectives.isSetUp, 1f));
        // One of two was eaten before the panel was ready, and the count starts from what is left.
        Assert.Equal("1", kit.CountOf(0));
        kit.Swallow(0, 1);
        Assert.True(kit.objectives.eatableButtonBehaviours[0].isComplete);
    }

    [Fact]
    public void LostMatch_IsNotTurnedIntoAWin_ByAPropStillFalling()
    {
        using var kit = new HudKit(1).LoadLevel();
        // Once the loss is set, even the last prop of the only group no longer opens the win.
        kit.director.isFail = true;
        kit.Swallow(0, 0);
        Assert.False(kit.LevelCompleteShown);
    }

    [Fact]
    public void ObjectivesPanel_HoldsAButtonForEveryGroup_OfTheLargestShippedLevel()
    {
        // Goes through layouts 0 to 49 and compares the largest number of groups with the buttons
        // the HUD is built with; a level above that would have groups without a button.
        int most = Enumerable.Range(0, 50).Max(n => GameContent.Shipped.Layout(n).groups.Count);
        Assert.True(most <= global::Sinkhole.Game.Content.MatchHud.ObjectiveButtons, $"a level has {most} groups");
    }
}
