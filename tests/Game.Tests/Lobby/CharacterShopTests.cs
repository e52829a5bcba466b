/*
 * Runs the character shop screen on a headless host and checks what taps and purchases do to the
 * saved coins, ownership and selection. Rig creates the GameManager, writes the saved state,
 * builds the screen over the shipped player profile and opens the characters tab, so a test begins
 * with the cards ready to tap. Results are read back from MyGamePrefs and from which of the shop's
 * buttons and notices are active.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

[Collection(GameCollection.Name)]
public sealed class CharacterShopTests
{
    // Shipped catalog: 1 Tangerine 500 coins, 3 Bubblegum 2 videos (no coin price).
    private const int Tangerine = 1, Bubblegum = 3;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new(frameTime: 0.02f);
        public readonly ShopHandler shop;

        /// <summary>
        /// The coins are saved first and before runs after them, so it may overwrite them; both
        /// come ahead of the build, so the screen is built over the finished saved state.
        /// </summary>
        public Rig(int coins, Action? before = null)
        {
            host.InputDriver().WindowSize(1920, 1080);
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            MyGamePrefs.setCoins(coins);
            before?.Invoke();
            var canvas = UiKit.Canvas("Canvas");
            var screen = SkinShopScreen.Build(canvas.transform, gm.playerData.playerProfile, null, null, null);
            host.Step();
            Assert.True(UiTestDriver.Click(screen.charactersTab.transform.parent!.Find("CharactersTabButton")!.sceneObject));
            shop = screen.characters;
        }

        public void Tap(int index) => Assert.True(UiTestDriver.Click(shop.AllPlayersBtn[index].sceneObject));

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void BuyingACharacter_WithExactlyItsPrice_LeavesNothing_AndOneShortChangesNothing(int coins, bool bought)
    {
        using var rig = new Rig(coins);
        rig.Tap(Tangerine);
        Assert.Equal(0, MyGamePrefs.getSelectedPlayer); // viewing a locked character selects nothing
        Assert.True(rig.shop.buy!.activeSelf);

        Assert.True(UiTestDriver.Click(rig.shop.buy));

        Assert.Equal(bought ? 0 : 499, MyGamePrefs.getCoins());
        Assert.Equal(bought ? 1 : 0, MyGamePrefs.getOwnPlayer(Tangerine));
        Assert.Equal(bought ? Tangerine : 0, MyGamePrefs.getSelectedPlayer);
        Assert.Equal(!bought, rig.shop.NotEnoughCoins!.activeSelf);
        // At 0.02 s a frame this is 55 frames, just past the notice's one second.
        rig.host.RunFor(1.1f);
        Assert.False(rig.shop.NotEnoughCoins.activeSelf); // the notice stands for a second
    }

    [Fact]
    public void DoubleTapOnBuy_ChargesOnce()
    {
        // One charge of 500 leaves 1500; a second would leave 1000, so the balance alone tells
        // them apart.
        using var rig = new Rig(2000);
        rig.Tap(Tangerine);
        UiTestDriver.Click(rig.shop.buy!);
        rig.shop.BuyCharacter(); // a second press however it arrives
        Assert.Equal(1500, MyGamePrefs.getCoins());
    }

    [Fact]
    public void VideoSkin_IsNeverSoldForItsZeroCoinPrice()
    {
        // With no coins, a plain balance check against a price of zero would pass (0 >= 0). The
        // purchase is called directly, so the refusal has to come from the method and not from a
        // hidden button.
        using var rig = new Rig(0);
        rig.shop.UnlockCharacterWithCash(rig.shop.AllPlayersBtn[Bubblegum]);
        Assert.Equal(0, MyGamePrefs.getOwnPlayer(Bubblegum));
        Assert.Equal(0, MyGamePrefs.getSelectedPlayer);
    }

    [Fact]
    public void TapOnAnOwnedCharacter_SelectsIt_AndOffersPlay_WhenTheLobbyLeadsThroughThisScreen()
    {
        using var rig = new Rig(0, () => MyGamePrefs.setOwnPlayer(Tangerine, 1));
        rig.Tap(Tangerine);
        Assert.Equal(Tangerine, MyGamePrefs.getSelectedPlayer);
        Assert.True(rig.shop.play!.activeSelf);
        Assert.False(rig.shop.select!.activeSelf);
        Assert.True(rig.shop.AllPlayersBtn[Tangerine].selectedObj!.activeSelf);
        Assert.False(rig.shop.AllPlayersBtn[0].selectedObj!.activeSelf);
    }
}
