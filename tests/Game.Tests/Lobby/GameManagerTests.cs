/*
 * Checks the life of the run-wide GameManager: the first one stays as the instance with its tables
 * filled, a table supplied by the scene is kept, and the static state does not carry over from one
 * HeadlessHost to the next.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

[Collection(GameCollection.Name)]
public sealed class GameManagerTests
{
    [Fact]
    public void FirstManager_HoldsTheShippedTables_AndALaterCopyDestroysItself()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("GameManager").AddComponent<GameManager>();
        var second = new SceneObject("GameManager").AddComponent<GameManager>();
        host.Step();

        Assert.Same(first, GameManager.instance);
        // The variable still holds the component that AddComponent returned; a destroyed engine
        // object is recognised through ==, which a plain reference check would miss.
        Assert.True(second == null);
        Assert.NotEmpty(first.powerUpUpgradeProfile.magnetData);
        Assert.NotEmpty(first.eatItemProfile.eatableDatas);
        Assert.NotEmpty(first.playerSpeedLevelProfile.speed);
        Assert.NotEmpty(first.levelNumberManager.levels);
        Assert.NotEmpty(first.playerData.playerProfile);
    }

    [Fact]
    public void ScenesTables_AreKept_AndFlagsResetWithANewHost()
    {
        // The block disposes this host before the next is created. Both flags are static and left
        // true, so reading false afterwards proves they were reset.
        using (var host = new HeadlessHost())
        {
            var own = PowerUpUpgradeProfile.Parse("""
                { "magnetData": [ { "secPowerUps": 1, "powerUpCash": 0 } ], "SizeIncrease": [ { "secPowerUps": 1, "powerUpCash": 0 } ],
                  "shieldData": [ { "secPowerUps": 1, "powerUpCash": 0 } ], "speedData": [ { "secPowerUps": 1, "powerUpCash": 0 } ] }
                """);
            // The table is assigned in the initializer, and the check follows with no frame in
            // between.
            var gm = new SceneObject("GameManager").AddComponent<GameManager>(g => g.powerUpUpgradeProfile = own);
            Assert.Same(own, gm.powerUpUpgradeProfile);
            GameManager.isCameFromGameplay = true;
            GameManager.isScaleUpMainMenuClicked = true;
        }
        using var next = new HeadlessHost();
        Assert.Null(GameManager.instance);
        Assert.False(GameManager.isCameFromGameplay);
        Assert.False(GameManager.isScaleUpMainMenuClicked);
    }
}
