/*
 * Checks the match clock second by second in a small arena with one player and one rival, without
 * loading the gameplay scene. The Fixture sets the match length and the break interval, steps once
 * and lets the holes move, but the clock stands until a test calls StartGameTimer. Frame then
 * steps the arena and records every tick, and PlayToTheEnd repeats it until the clock stops,
 * declining each break on the way. Tests compare the recorded ticks and breaks with the expected
 * countdown, or set the clock's own fields to reach a particular moment.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

using Timer = Sinkhole.Game.Match.Timer;

/// <summary>
/// Classes in one xUnit collection do not run at the same time, which matters here because the game
/// keeps its state in static instances.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MatchTimerTests
{
    /// <summary>
    /// What the clock and the HUD showed right after one tick: the two counters, the two label
    /// texts and the fill as a share from 0 to 1.
    /// </summary>
    private sealed record Tick(int timer, int adTimer, string clock, string breakLabel, float fill);

    private sealed class Fixture : IDisposable
    {
        public readonly ArenaKit kit;
        public readonly Player player, rival;
        public readonly ArenaKit.Match match;
        public readonly List<Tick> ticks = new();
        public readonly List<int> breaks = new();

        /// <summary>
        /// Both times are set before the first frame and read when the clock is started. An
        /// interval of -1 means a match without breaks.
        /// </summary>
        public Fixture(int gameTime = 120, int inGameAdTimer = 45)
        {
            // At 0.05 seconds a frame, about twenty frames make a second, so a frame brings one
            // tick at most.
            kit = new ArenaKit(floor: false, frameTime: 0.05f);
            player = kit.Hole(Vector3.Zero);
            rival = kit.Hole(new Vector3(10, 0, 0), isPlayer: false);
            match = kit.BuildMatch(player, rival);
            match.timers.gameTime = gameTime;
            match.timers.inGameAdTimer = inGameAdTimer;
            kit.host.Step();
            match.director.startAllPlayers();
        }

        public Timer clock => match.clock;
        /// <summary>
        /// True only if both holes may move; false as soon as one of them stands.
        /// </summary>
        public bool HolesMoving => ((PlayerController)player.controller!).canMove && ((AiController)rival.controller!).canMove;

        /// <summary>One frame; a tick it brought is written down.</summary>
        public void Frame()
        {
            // A tick is recognised by the counter having changed over the frame, and the labels
            // are read afterwards, so they are the ones that tick left behind.
            int before = clock.timer;
            kit.host.Step();
            if (clock.timer != before)
                ticks.Add(new Tick(clock.timer, clock.adTimer, match.timers.gameTimerText!.text, match.hud.timeRevText!.text, match.timers.timerFillImage!.fillAmount));
        }

        /// <summary>Plays to the end of the countdown; each break is declined after a short halt.</summary>
        public void PlayToTheEnd(float halt = 1f)
        {
            // The guard allows about a thousand simulated seconds, so a clock that never ends
            // leaves the loop and fails a later assertion instead of hanging the run. If the clock
            // was not started, the loop does nothing.
            for (int guard = 0; guard < 20_000 && clock.timerIsActive; guard++)
            {
                Frame();
                if (!match.hud.isGamePaused) continue;
                int at = clock.timer;
                breaks.Add(at);
                Assert.True(clock.tempStopTimer);
                Assert.False(HolesMoving);
                // The length of the halt must not matter: whether one second or three, the counter
                // stays where the break began.
                kit.Run(halt);
                Assert.Equal(at, clock.timer);
                // No thanks: the offer closes and play resumes; the halt's seconds were not counted.
                match.hud.isGamePaused = false;
                // Both flags have to be cleared: with the pause left on, the next pass would
                // record the same break again, and with the stop left on, the clock would not
                // move.
                clock.tempStopTimer = false;
                match.director.startAllPlayers();
                // The first frame after a halt already brings the next tick, and only one, however
                // long the halt was.
                Frame();
                Assert.Equal(at - 1, clock.timer);
            }
        }

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// Minutes are not carried into hours and negative values read as zero; 754 is 12 * 60 + 34 and
    /// gives "12:34".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(754, "12:34")]
    [InlineData(3600, "60:00")] // no hour field
    [InlineData(-2, "00:00")]   // the break label in a match's last seconds
    public void FormatSeconds_ReadsMinutesAndSeconds(int seconds, string text)
        => Assert.Equal(text, TimersManager.FormatSeconds(seconds));

    [Fact]
    public void TwoMinuteMatch_WithBreaksEvery45s_BreaksAt75And30Left_AndEndsInTheTimeOutPanel()
    {
        using var f = new Fixture(120, 45);
        f.match.timers.StartGameTimer();
        f.PlayToTheEnd(halt: 3f);

        // 120 - 45 = 75 and 75 - 45 = 30; a third break would fall at -15, after the match is
        // over.
        Assert.Equal(new[] { 75, 30 }, f.breaks);
        Assert.Equal("00:05", f.ticks.First(t => t.timer == 80).breakLabel);
        Assert.Equal("00:01", f.ticks.First(t => t.timer == 76).breakLabel);
        Assert.Equal(45, f.ticks.First(t => t.timer == 75).adTimer); // play resumes a full interval before the next
        Assert.Equal(44, f.ticks.First(t => t.timer == 74).adTimer);
        Assert.Equal("00:00", f.ticks.First(t => t.timer == 74).breakLabel); // not rewritten until the next break is near
        Assert.Equal("00:05", f.ticks.First(t => t.timer == 35).breakLabel);
        // Range(-1, 121) runs from -1 to 119, so reversed it demands every second from 119 down to
        // -1 exactly once. The starting 120 is not a tick.
        Assert.Equal(Enumerable.Range(-1, 121).Reverse(), f.ticks.Select(t => t.timer));

        Assert.Equal(-1, f.clock.timer);
        Assert.False(f.clock.timerIsActive);
        Assert.Equal("00:00", f.ticks[^1].clock);
        // The last two ticks are 0 and -1 and both read "00:00"; the match is lost at the second
        // one.
        Assert.Equal("00:00", f.ticks[^2].clock);
        Assert.True(f.match.hud.failPanel!.activeSelf);
        Assert.False(f.HolesMoving);
    }

    /// <summary>
    /// In a match of ten seconds an interval of 6 falls due with 4 left and still opens, while 7
    /// falls due with 3 left and is dropped.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 4 })]
    [InlineData(7, new int[0])] // would fall with 3 s left
    [InlineData(8, new int[0])]
    [InlineData(9, new int[0])]
    public void Break_DoesNotStart_WithFewerThanFourSecondsLeft(int interval, int[] breaks)
    {
        using var f = new Fixture(10, interval);
        f.match.timers.StartGameTimer();
        f.PlayToTheEnd();
        Assert.Equal(breaks, f.breaks);
        Assert.True(f.match.hud.failPanel!.activeSelf);
        // From 10 to -1 the clock makes eleven ticks and the break counter goes down with each, so
        // an interval of 7 ends at -4.
        if (breaks.Length == 0) Assert.Equal(interval - 11, f.clock.adTimer); // it counted on below zero
    }

    [Fact]
    public void StartingARunningClockWithoutBreaks_SwitchesBreaksOff_AndLeavesTheClockAlone()
    {
        // The first break would come at 40, so the loop below reaches 50 without meeting one.
        using var f = new Fixture(60, 20);
        f.match.timers.StartGameTimer();
        while (f.clock.timer > 50) f.Frame();
        // On a running clock the 90 is ignored and the total stays 60; only the break interval is
        // taken over, and -1 switches breaks off.
        f.clock.StartTimer(90, -1);
        Assert.True(f.kit.host.log.Contains("Timer is already active"));
        Assert.Equal((50, 60, -1), (f.clock.timer, f.clock.totalStartTime, f.clock.inGameAd));

        // A marker text: had the countdown to a break still been written, it would be gone at the
        // end.
        f.match.hud.timeRevText!.text = "untouched";
        f.PlayToTheEnd();
        Assert.Empty(f.breaks);
        // Ticks down to 50 fell before the second start and are filtered out; 49 to -1 must follow
        // without a gap.
        Assert.Equal(Enumerable.Range(-1, 51).Reverse(), f.ticks.Where(t => t.timer < 50).Select(t => t.timer));
        Assert.Equal("untouched", f.match.hud.timeRevText.text);
    }

    [Theory]
    [InlineData(120, 70, true, 70)]   // more than half left: no time added
    [InlineData(120, 60, true, 120)]  // half or less: a minute more
    [InlineData(120, 30, true, 90)]
    [InlineData(90, 45, true, 105)]   // more than the run started with: the fill stays full
    [InlineData(120, 60, false, 120)] // breaks switched off stay off
    public void ReviveAfterBeingSwallowed_AddsAMinuteOnlyWhenHalfTheTimeIsGone_AndTheNextBreakComesAMinuteLater(
        int total, int left, bool breaksOn, int afterRevive)
    {
        // An interval of 1000 keeps breaks switched on but too far off to come by themselves, so
        // the one break seen stems from the revive.
        using var f = new Fixture(total, breaksOn ? 1000 : -1);
        f.match.timers.StartGameTimer();
        f.Frame();
        f.clock.timer = left; // the match has run on to here
        string shown = f.match.timers.gameTimerText!.text;

        f.clock.startTimeByKilled(60);
        Assert.Equal(afterRevive, f.clock.timer);
        // The break counter is set to 60 even where breaks are off, but then no break follows from
        // it.
        Assert.Equal(60, f.clock.adTimer);
        Assert.Equal(shown, f.match.timers.gameTimerText.text); // the clock shows it at the next tick
        f.kit.Run(1.1f);
        Assert.Equal(TimersManager.FormatSeconds(afterRevive - 1), f.match.timers.gameTimerText.text);
        // With 105 seconds after a run of 90, the share would be 104 / 90, so it is capped at 1.
        Assert.Equal(Math.Min(1f, (afterRevive - 1f) / total), f.match.timers.timerFillImage!.fillAmount, 4);

        f.PlayToTheEnd();
        // A minute after the revive: 90 seconds left put the break at 30, and 70 put it at 10.
        Assert.Equal(breaksOn ? new[] { afterRevive - 60 } : Array.Empty<int>(), f.breaks);
    }

    [Theory]
    [InlineData("break")]
    [InlineData("pause menu")]
    public void HaltedClock_StandsForTwentySeconds_AndTicksAtTheFirstFrameAfter(string halt)
    {
        using var f = new Fixture(120, -1);
        f.match.timers.StartGameTimer();
        f.kit.Run(3.2f);
        int at = f.clock.timer;
        string shown = f.match.timers.gameTimerText!.text;
        // The two halts use different flags with opposite senses: a break raises the stop flag,
        // the pause menu clears the active flag.
        void Set(bool on)
        {
            if (halt == "break") f.clock.tempStopTimer = on;
            else f.clock.timerIsActive = !on;
        }

        Set(true);
        f.kit.Run(20f);
        Assert.Equal(at, f.clock.timer);
        Assert.Equal(shown, f.match.timers.gameTimerText.text);
        Set(false);
        // The waiting tick falls at once, but the twenty seconds are not made up: 117 becomes 116.
        f.Frame();
        Assert.Equal(at - 1, f.clock.timer);
    }

    [Fact]
    public void Clock_KeepsRunning_AndTimesOut_WithAdsSwitchedOff()
    {
        // With ads off the clock used to stand still, so a match could never be lost on time.
        using var f = new Fixture(6, -1);
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        ads.disableallads1 = true;
        f.match.timers.StartGameTimer();
        // Three ticks take the clock from 6 to 3, the same as without the ads component.
        f.kit.Run(3.2f);
        Assert.Equal(3, f.clock.timer);
        Assert.Equal("00:03", f.match.timers.gameTimerText!.text);
        f.PlayToTheEnd();
        Assert.Equal(-1, f.clock.timer);
        Assert.True(f.match.hud.failPanel!.activeSelf, "the time-out panel opened");
    }

    [Fact]
    public void Clock_CountsDownToMinusOne_FillEmptiesFromFullToZero_AndAnEndedClockCanStartAgain()
    {
        using var f = new Fixture(4, -1);
        f.match.timers.StartGameTimer();
        f.PlayToTheEnd();
        Assert.Equal(new[] { 3, 2, 1, 0, -1 }, f.ticks.Select(t => t.timer));
        Assert.Equal(new[] { "00:03", "00:02", "00:01", "00:00", "00:00" }, f.ticks.Select(t => t.clock));
        // The share is the seconds left over the starting 4, so 3 gives 0.75; at -1 it stays at 0
        // and does not go negative.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f, 0f }, f.ticks.Select(t => t.fill));
        Assert.True(f.match.hud.failPanel!.activeSelf);

        // The revive by time starts the ended clock again.
        f.clock.StartTimer(90, -1);
        f.clock.tempStopTimer = false;
        f.kit.Run(1.1f);
        Assert.Equal(89, f.clock.timer);
        Assert.Equal("01:29", f.match.timers.gameTimerText!.text);
    }

    [Fact]
    public void TestMode_StartsTheClockStanding_WithoutBreaks_AndShowsTheTestHomeButton()
    {
        using var f = new Fixture(120, 45);
        // Set before the start, because starting the clock is what reads it. The 120 seconds are
        // still loaded, but the clock is left inactive and the fixture's interval of 45 gives way
        // to -1.
        f.match.director.testStopTimer = true;
        f.match.timers.StartGameTimer();
        Assert.Equal((120, false, -1), (f.clock.timer, f.clock.timerIsActive, f.clock.inGameAd));
        Assert.True(f.match.hud.homeButtonTest!.activeSelf);
        f.kit.Run(5f);
        Assert.Equal(120, f.clock.timer);
    }
}
