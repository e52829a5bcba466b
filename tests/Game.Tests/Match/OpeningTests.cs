/*
 * Checks how a match opens: which level and objective are loaded, how the camera passes from the
 * overview to the hole, and what the tap and the saved rewards set going. DirectorKit takes a
 * callback that writes saved values or static flags, so that the opening finds them in place.
 * Without further calls the kit stays before the tap, where tests step the host themselves;
 * Started takes it on into the running match.
 */
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class OpeningTests
{
    [Theory]
    [InlineData(0, 0, "Level 0", 500)] // a fresh install
    [InlineData(3, 2, "Level 3", 1500)] // a level completed twice before by the points objective
    public void Opening_LoadsTheSavedLevel_WithItsPointsObjective(int index, int timesCompleted, string scene, int objective)
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(index);
            MyGamePrefs.setLevelsExp(index, timesCompleted);
        });
        // The scene name shows that the saved index was used; one more frame lets the objective
        // and its text be filled in.
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded(scene), 2f));
        kit.host.Step();
        Assert.Equal(objective, kit.director.levelPointObjective);
        Assert.Equal("0/" + objective, kit.hud.expText!.text);
        Assert.True(GameManager.isCameFromGameplay, "the lobby will show its cloud transition");
    }

    [Fact]
    public void Opening_ShowsTheOverview_BlendsToTheHole_AndNothingMovesBeforeTheTap()
    {
        using var kit = new DirectorKit();
        var brain = kit.director.mainCamBrain!;
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded("Level 0"), 2f));
        kit.host.Step();
        Assert.Same(kit.director.startVCam, brain.activeVirtualCamera);
        var clouds = kit.director.startCloudTween!.sceneObject;
        Assert.True(clouds.activeSelf, "the clouds cover the scene change");

        // A tap while the level is still being set up is not taken.
        kit.Click(MatchStart.StartMenuPath);
        Assert.False(kit.director.isStarted);

        // By now the camera has switched to the hole but is still travelling; three seconds later
        // both the blend and the clouds must be over.
        kit.host.RunFor(1.5f);
        Assert.Same(kit.director.playerVCam, brain.activeVirtualCamera);
        Assert.True(brain.isBlending, "the view blends over to the hole");
        var start = LevelBehaviour.instance!.startPosBehaviour!.position;
        Assert.True(System.Numerics.Vector3.Distance(start, kit.hole.transform.position) < 0.01f, "the hole stands at the start");

        kit.host.RunFor(3f);
        Assert.False(brain.isBlending);
        Assert.False(clouds.activeSelf, "the clouds are gone once the opening is over");
        Assert.False(kit.clock.timerIsActive, "the clock waits for the tap");
        // The player's hole and the rivals alike wait, although the opening is finished and the
        // menu still shows in full.
        Assert.All(PlayersManager.instance!.players, p => Assert.False(DirectorKit.Moving(p.controller!), p.name + " waits for the tap"));
        Assert.Equal(1f, kit.hud.gameMenuPanel!.alpha);

        kit.Click(MatchStart.StartMenuPath);
        kit.host.RunFor(1f);
        Assert.True(kit.clock.timerIsActive);
        Assert.All(PlayersManager.instance!.players, p => Assert.True(DirectorKit.Moving(p.controller!), p.name + " moves"));
        Assert.False(kit.hud.gameMenuPanel.blocksRaycasts);
    }

    [Fact]
    public void StartBiggerReward_StartsTheHoleOneLevelLarger_Once()
    {
        // A static flag raised outside the match. The opening turns it into one level of growth
        // and clears it, so the next match does not grow the hole again.
        using var kit = new DirectorKit(() => GameManager.isScaleUpMainMenuClicked = true);
        Assert.True(kit.host.RunUntil(() => kit.director.isReady, 3f));
        Assert.Equal(1, kit.record.currentLevel);
        Assert.False(GameManager.isScaleUpMainMenuClicked);
    }

    [Fact]
    public void TapToStart_OnLevelIndexFour_WithTheMagnetJustUnlocked_ShowsItsHintOnce()
    {
        const string hint = DirectorKit.Canvas + "/MagnetHint";
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(4);
            // 1 stands for unlocked with the hint still to be shown; showing it moves the value to
            // 2, which keeps it from coming back.
            MyGamePrefs.MagnetPowerUp = 1;
        }).Started();
        Assert.True(kit.Shown(hint));
        Assert.False(kit.Shown(DirectorKit.Canvas + "/SizeHint"), "only the magnet's hint");
        Assert.Equal(2, MyGamePrefs.MagnetPowerUp);
        kit.Click(hint + "/OkButton");
        Assert.False(kit.Shown(hint));

        // The next match on the same level: the hint was seen.
        kit.host.scenes.LoadScene(Sinkhole.Game.Content.GameScene.Name);
        kit.host.Step();
        kit.Started();
        Assert.False(kit.Shown(hint));
    }

    [Fact]
    public void MagnetGrant_RunsTheUpgradedRowsSeconds()
    {
        // The saved upgrade picks the row of the magnet table, here row 3.
        using var kit = new DirectorKit(() => MyGamePrefs.setMagnetTime = 3).Started();
        var table = GameManager.instance!.powerUpUpgradeProfile.magnetData;
        // The rows must differ by more than a second, or the checks below could not tell them
        // apart: a magnet running on row 0 would already be off at the first one.
        Assert.True(table[3].secPowerUps > table[0].secPowerUps + 1, "the shipped table grows with upgrades");
        var magnet = kit.hole.magnetEffect!;
        kit.director.givePlayerMagnet();
        kit.host.Step();
        Assert.True(magnet.isMagnetActive);
        // Looks half a second before the row's end and, after one more second, half a second past
        // it.
        kit.host.RunFor(table[3].secPowerUps - 0.5f);
        Assert.True(magnet.isMagnetActive, "still pulling just before the upgraded row's seconds");
        kit.host.RunFor(1f);
        Assert.False(magnet.isMagnetActive, "the upgraded row's seconds are over");
    }
}
