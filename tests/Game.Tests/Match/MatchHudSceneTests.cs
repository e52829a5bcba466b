/*
 * Plays real matches without a display and checks what the HUD, the clock and the holes do when a
 * button is pressed, a break falls due or the match ends. Most tests build the nested Match, which
 * loads the gameplay scene, waits for level 0 and its objectives panel, and taps to start. After
 * that a test alternates between letting simulated time pass on the host and reading state through
 * the managers' static instances. Buttons are pressed by their path under the canvas, and a frame
 * is usually stepped before the result is read. The instances are shared by the whole process, so
 * each match is disposed at the end of its test.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

using Timer = Sinkhole.Game.Match.Timer;

/// <summary>The HUD in the real gameplay scene on level 0, its buttons pressed by path as a finger would.</summary>
[Collection(GameCollection.Name)]
public sealed class MatchHudSceneTests
{
    private const string Canvas = "GameplayCanvas";

    private sealed class Match : IDisposable
    {
        public readonly HeadlessHost host;

        /// <summary>
        /// The order matters: one frame after the scene is loaded the timers manager exists, and
        /// the level is not in yet, so this is where tune can set the clock or the break interval
        /// before the match begins. Without tune the level's own clock stays in force.
        /// </summary>
        public Match(Action<TimersManager>? tune = null)
        {
            host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
            host.scenes.LoadScene(GameScene.Name);
            host.Step();
            if (tune != null)
            {
                // A tuned clock is the test's own; the level does not set it.
                TimersManager.instance!.levelSetsClock = false;
                tune(TimersManager.instance);
            }
            // Both waits are needed before the tap: the level arrives first and the objectives
            // panel is set up from it later. Each may take two simulated seconds, after which the
            // match fails here and not in some later assertion.
            Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
            Assert.True(host.RunUntil(() => PlayerEatmanager.instance!.isSetUp, 2f));
            MatchStart.TapToStart(host);
        }

        /// <summary>
        /// Looked up anew on each read, so it follows whichever scene is loaded; it is only usable
        /// once the constructor has loaded the scene.
        /// </summary>
        public GameplayUiManager hud => GameplayUiManager.instance!;
        public Timer clock => TimersManager.instance!.gameTimer;
        public string clockText => TimersManager.instance!.gameTimerText!.text;
        public PlayerController player => (PlayerController)PlayersManager.instance!.player!;
        /// <summary>
        /// The player's hole and the rivals' together, so a check over this list covers everyone in
        /// the match.
        /// </summary>
        public IEnumerable<HoleBehaviour> holes => PlayersManager.instance!.players.Select(p => p.controller!);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The two controller kinds each carry their own canMove, so the type has to be told apart
    /// first. An unknown kind throws, which fails the test; a default of false would let it pass as
    /// a hole that stands still.
    /// </summary>
    private static bool Moving(HoleBehaviour hole) => hole switch
    {
        PlayerController p => p.canMove,
        AiController r => r.canMove,
        _ => throw new InvalidOperationException("unknown hole kind " + hole.GetType().Name),
    };

    [Fact]
    public void MatchStart_LiftsTheStartMenu_RunsTheClock_AndShowsOneCountPerGroup()
    {
        using var m = new Match();
        // The level's recipe sets the clock.
        int clock = GameContent.Shipped.Layout(0).recipe.clock;
        Assert.Equal(clock, TimersManager.instance!.gameTime);
        // Two whole seconds and a margin of 0.2, so exactly two ticks have fallen: a recipe of 120
        // seconds would read "01:58".
        m.host.RunFor(2.2f);
        Assert.True(m.clock.timerIsActive);
        Assert.Equal(TimersManager.FormatSeconds(clock - 2), m.clockText);
        Assert.Equal(0f, m.hud.gameMenuPanel!.alpha);
        Assert.False(m.hud.gameMenuPanel.blocksRaycasts);

        var groups = LevelBehaviour.instance!.eatableObjectsParent;
        // Only active buttons count as shown, since the panel can hold more buttons than the level
        // has groups. Their order must match the order of the groups, which the loop below relies
        // on.
        var shown = PlayerEatmanager.instance!.eatableButtonBehaviours.Where(b => b.sceneObject.activeInHierarchy).ToList();
        Assert.Equal(groups.Length, shown.Count);
        for (int i = 0; i < groups.Length; i++)
        {
            Assert.Same(groups[i], shown[i].allHoleLevelData);
            // Worked out from the group's size less what is already eaten, because the holes have
            // been moving for two seconds and may have swallowed something.
            int left = groups[i].eatables.Length - shown[i].currentEatCount;
            Assert.Equal(left.ToString(), shown[i].totalItemText!.text);
        }
    }

    [Fact]
    public void RivalSwallowingAGroupProp_CountsOnTheObjectives()
    {
        using var m = new Match();
        // An entry after the first in the list is used as the rival; its own total and the shared
        // objective must both go up by one.
        var rival = PlayersManager.instance!.players[1];
        var button = PlayerEatmanager.instance!.eatableButtonBehaviours[0];
        var group = button.allHoleLevelData!;
        // The group's smallest prop, so that a rival of the first size swallows it.
        var prop = group.eatables.Where(e => e != null).OrderBy(e => e!.transform.lossyScale.X).First()!;
        int before = button.currentEatCount;
        int eaten = rival.totalItemsEat;
        GameplayManager.instance!.stopAllPlayers(); // only the rival put under the prop can take it
        // Only X and Z are taken from the prop; the rival keeps its own height.
        rival.transform.position = new Vector3(prop.transform.position.X, rival.transform.position.Y, prop.transform.position.Z);
        // The navigation agent is moved together with the transform so that both agree on where
        // the hole is; a hole without an agent skips this.
        rival.controller!.agent?.Warp(rival.transform.position);
        // The local is never reassigned, so this turns true when the prop is destroyed: a
        // destroyed object compares equal to null.
        Assert.True(m.host.RunUntil(() => prop == null, 4f), "the rival swallowed the prop");
        Assert.Equal(eaten + 1, rival.totalItemsEat);
        Assert.Equal(before + 1, button.currentEatCount);
    }

    [Fact]
    public void PauseMenu_HaltsClockAndHoles_ResumeRestartsBoth()
    {
        using var m = new Match();
        m.host.RunFor(1.5f);
        Assert.True(UiTestDriver.Click($"{Canvas}/GamePanel/PauseButton"));
        m.host.Step();
        Assert.True(m.hud.pausePanel!.activeSelf);
        string stood = m.clockText;
        // Three seconds would bring several ticks on a running clock, so an unchanged text shows
        // that it stands.
        m.host.RunFor(3f);
        Assert.Equal(stood, m.clockText);
        Assert.All(m.holes, h => Assert.False(Moving(h)));

        Assert.True(UiTestDriver.Click($"{Canvas}/PausePanel/Card/ResumeButton"));
        m.host.Step();
        Assert.False(m.hud.pausePanel.activeSelf);
        Assert.All(m.holes, h => Assert.True(Moving(h)));
        // Just over a second, enough for at least one tick to change the text.
        m.host.RunFor(1.1f);
        Assert.NotEqual(stood, m.clockText);
    }

    [Fact]
    public void ResumeAfterPausingBeforeTheClockStarted_DoesNotStartAnEmptyClock()
    {
        // The host is used directly because Match would tap to start, and this case needs a clock
        // that has not been started.
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        host.Step();
        var hud = GameplayUiManager.instance!;
        var clock = TimersManager.instance!.gameTimer;
        hud.StopGame();
        // Resuming must not simply switch the clock on. One without seconds would run out at once
        // and open the time-out panel, which the check three frames later would catch.
        hud.ResumeGame();
        Assert.False(clock.timerIsActive);
        host.Step(3);
        Assert.False(hud.failPanel!.activeSelf);
    }

    [Fact]
    public void BreakCountdown_ShowsOnlyInTheLastFiveSecondsBeforeABreak()
    {
        // With a break every eight seconds, one tick has fallen after 1.5 seconds and seven
        // remain, so the label is still hidden; it appears when five remain.
        using var m = new Match(t => t.inGameAdTimer = 8);
        var label = m.hud.timeRevText!;
        m.host.RunFor(1.5f);
        Assert.False(label.enabled, "eight seconds before the break: no countdown yet");
        Assert.True(m.host.RunUntil(() => label.enabled, 5f), "the countdown shows five seconds before");
        Assert.Equal("00:05", label.text);
        Assert.True(m.host.RunUntil(() => m.hud.isGamePaused, 7f));
        m.host.Step();
        Assert.False(label.enabled, "the offer is open: the last value does not stay on screen");
        Assert.True(UiTestDriver.Click($"{Canvas}/BreakOffer/Card/NoThanksButton"));
        // The interval starts again at eight, so 1.5 seconds later more than five are still left.
        m.host.RunFor(1.5f);
        Assert.False(label.enabled, "after the break the label waits for the next five seconds");
    }

    [Fact]
    public void BreakOffer_HaltsTheMatchAndSpinsTheReel_NoThanksResumesWhereTheClockStood()
    {
        using var m = new Match(t => t.inGameAdTimer = 3);
        Assert.True(m.host.RunUntil(() => m.hud.isGamePaused, 5f));
        var offer = m.hud.inGmeTimer!.sceneObject;
        Assert.True(offer.activeInHierarchy);
        int stood = m.clock.timer;
        string shown = m.clockText;
        // The spin runs back from the reel's far end and comes to rest on a picture inside it, not at either end
        // (where the reel's margin would leave an empty slot beside it).
        var reel = m.hud.scrollSnap!;
        // The panel index is negative until the spin has picked one, so both conditions are
        // needed: a reel that has not begun to spin may count as settled too.
        Assert.True(m.host.RunUntil(() => m.hud.lastReelPanel >= 0 && reel.isSettled, 5f), "the reel came to rest on a panel");
        // The first and last panels are excluded; on a reel of six the result must be 1 to 4.
        Assert.InRange(m.hud.lastReelPanel, 1, reel.panelCount - 2);
        Assert.Equal(m.hud.lastReelPanel, reel.currentPanel);
        Assert.Equal(shown, m.clockText);
        Assert.All(m.holes, h => Assert.False(Moving(h)));

        Assert.True(UiTestDriver.Click($"{Canvas}/BreakOffer/Card/NoThanksButton"));
        m.host.Step();
        Assert.False(m.hud.isGamePaused);
        Assert.All(m.holes, h => Assert.True(Moving(h)));
        // Play resumes at once, while the offer may stay visible a little longer during its
        // rewind.
        Assert.True(m.host.RunUntil(() => !offer.activeSelf, 2f), "the offer closes after its rewind");
        m.host.RunFor(1.1f);
        // Counting goes on from where it stood: the seconds of the halt were not taken off.
        Assert.InRange(m.clock.timer, stood - 2, stood - 1);
    }

    [Fact]
    public void BreakOffer_NoMoreBreaks_ResumesAndNoFurtherBreakComes()
    {
        using var m = new Match(t => t.inGameAdTimer = 3);
        Assert.True(m.host.RunUntil(() => m.hud.isGamePaused, 5f));
        m.host.RunFor(0.5f); // the offer's card pops in first
        Assert.True(UiTestDriver.Click($"{Canvas}/BreakOffer/Card/MoreTimeButton"));
        m.host.Step();
        Assert.False(m.hud.isGamePaused);
        Assert.False(m.hud.inGmeTimer!.sceneObject.activeSelf);
        string resumed = m.clockText;
        // Eight seconds cover more than two intervals of three, so a break that was still switched
        // on would have opened by now.
        m.host.RunFor(8f);
        Assert.False(m.hud.isGamePaused);
        Assert.NotEqual(resumed, m.clockText);
    }

    [Fact]
    public void BreakOffer_GetBigger_GrowsThePlayersHoleOneLevel_AndBreaksGoOn()
    {
        using var m = new Match(t => t.inGameAdTimer = 3);
        Assert.True(m.host.RunUntil(() => m.hud.isGamePaused, 5f));
        // The level is kept on the Player component that sits beside the controller, not on the
        // controller itself.
        var record = m.player.GetComponent<Player>()!;
        int level = record.currentLevel;
        m.host.RunFor(0.5f); // the offer's card pops in first
        Assert.True(UiTestDriver.Click($"{Canvas}/BreakOffer/Card/BiggerButton"));
        m.host.Step();
        Assert.Equal(level + 1, record.currentLevel);
        Assert.False(m.hud.isGamePaused);
        // Unlike the button that ends the breaks, this one leaves the interval running, so another
        // break falls due about three seconds later.
        Assert.True(m.host.RunUntil(() => m.hud.isGamePaused, 5f), "the next break comes");
    }

    [Fact]
    public void ClockRunningOut_OpensTheTimeOutPanel_AsALossByTime()
    {
        // The clock ends one tick after zero, so two seconds take three ticks (1, 0, -1); five
        // leave room for that.
        using var m = new Match(t => t.gameTime = 2);
        Assert.True(m.host.RunUntil(() => m.hud.failPanel!.activeSelf, 5f));
        Assert.True(m.hud.playerDeathByTime);
        Assert.True(GameplayManager.instance!.isFail);
        Assert.Equal("Time Out!", m.hud.reasonFailText!.text);
        Assert.All(m.holes, h => Assert.False(Moving(h)));
    }

    [Fact]
    public void PlayerSwallowed_OpensTheSwallowedPanel_StopsEveryHole_AndHaltsTheClock()
    {
        using var m = new Match(t => t.inGameAdTimer = 3);
        m.host.RunFor(1f);
        // The loss is reported straight to the HUD, with no hole having to catch the player. It
        // opens a different panel from the time-out and must not be marked as a loss by time.
        m.hud.onPlayerKilledByAi();
        m.host.Step();
        Assert.True(m.hud.failPanel1!.activeSelf);
        Assert.False(m.hud.playerDeathByTime);
        Assert.True(GameplayManager.instance!.isFail);
        Assert.All(m.holes, h => Assert.False(Moving(h)));
        string stood = m.clockText;
        // One of the three seconds to the break has gone, so four more would bring the offer if
        // the clock still ran.
        m.host.RunFor(4f);
        Assert.Equal(stood, m.clockText);
        Assert.False(m.hud.isGamePaused, "no break offer opens over the loss");
    }

    [Fact]
    public void ClearingEveryGroup_OpensLevelComplete_AndTheMatchStandsStillBehindIt()
    {
        using var m = new Match();
        // Each prop reports itself as swallowed without a hole going near it; entries that are
        // null or already destroyed are passed over.
        foreach (var group in LevelBehaviour.instance!.eatableObjectsParent)
            foreach (var prop in group.eatables)
                if (prop != null) prop.checkCounter();
        m.host.Step();
        // The final ranking comes first; its next button opens the level-complete panel.
        var ranking = GameManager_Old.instance!.finalLeaderboardCG!.sceneObject;
        Assert.True(ranking.activeSelf);
        Assert.False(m.hud.compPanel!.activeSelf);
        Assert.All(m.holes, h => Assert.False(Moving(h)));
        string stood = m.clockText;
        m.host.RunFor(2f);
        Assert.Equal(stood, m.clockText);
        Assert.False(m.hud.failPanel!.activeSelf);
        Assert.True(UiTestDriver.Click($"{Canvas}/FinalLeaderboard/Card/NextButton"));
        m.host.Step();
        Assert.False(ranking.activeSelf);
        Assert.True(m.hud.compPanel.activeSelf);
        // Going from the ranking to the level-complete panel must not set the holes moving again.
        Assert.All(m.holes, h => Assert.False(Moving(h)));
    }
}
