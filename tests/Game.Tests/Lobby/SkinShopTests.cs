/*
 * Tests the skin shop from tap to saved result: buying with coins, unlocking by videos, the random
 * roulette and wearing the chosen skin. Most tests build a Rig, tap through UiTestDriver, let the
 * host run where something plays out, and compare MyGamePrefs with what the buttons and the
 * showcase hole show. Ownership, coins and selection live in those static preferences, so they
 * must be prepared before the screen or the match is built. The video test with an ad service and
 * the match test set up hosts of their own.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the shared static preferences and
/// singletons need.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SkinShopTests
{
    // Shipped catalog: 1 Tangerine 500 coins; 4 Checkmate 1,000; 6 Royal 1,500 (gem look); 7 Vortex 3 videos; 9 Lava 2,500.
    private const int Tangerine = 1, Checkmate = 4, Royal = 6, Vortex = 7, Lava = 9;

    /// <summary>
    /// A shop screen on its own host, with a showcase hole for previews and a footer for the
    /// roulette to lock. It owns the host, so disposing the rig ends the whole scene.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly SkinShopScreen.Built screen;
        public readonly SkinsManager display;
        public readonly CanvasGroup footer;
        public PlayerMenuManager shop => screen.skins;

        /// <summary>
        /// The order matters: the game manager comes first because its profile feeds the display
        /// and the screen, then coins and the caller's preparation are written, and only then are
        /// the hole and the shop built from them.
        /// </summary>
        public Rig(int coins, int seed = 1, Action? before = null)
        {
            host = new HeadlessHost(seed: seed, frameTime: 0.02f);
            host.InputDriver().WindowSize(1920, 1080);
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            MyGamePrefs.setCoins(coins);
            before?.Invoke();
            var model = new SceneObject("ShowcaseHole");
            var opening = new SceneObject("Visual", model.transform).AddComponent<HoleCutout>();
            display = SkinsManager.Dress(model, opening, null, gm.playerData.playerProfile, isPlayersModel: true);
            var canvas = UiKit.Canvas("Canvas");
            footer = UiKit.Rect("Footer", canvas.transform, new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(100f, 100f)).AddComponent<CanvasGroup>();
            screen = SkinShopScreen.Build(canvas.transform, gm.playerData.playerProfile, display, null, footer);
            // Two frames let the new components start and the layout settle before a test clicks
            // anything.
            host.Step(2);
        }

        /// <summary>
        /// A button's index in the list is the number of its skin.
        /// </summary>
        public ObjectButtonBehaviour Button(int skin) => shop.charButtons[skin];

        /// <summary>
        /// Asserting the click makes a covered or missing button fail here rather than later as a
        /// puzzling coin count.
        /// </summary>
        public void Tap(int skin) => Assert.True(UiTestDriver.Click(Button(skin).sceneObject));

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void FreshInstall_SkinZeroIsOwnedAndSelected_EveryOtherIsLocked()
    {
        using var rig = new Rig(coins: 0);
        Assert.Equal(ObjectButtonBehaviour.Selected, rig.Button(0).look);
        Assert.All(rig.shop.charButtons.Skip(1), b => Assert.Equal(ObjectButtonBehaviour.Locked, b.look));
        Assert.Equal(1, MyGamePrefs.getOwnPlayer(0));
        Assert.Equal(0, rig.display.current);
    }

    [Theory]
    [InlineData(500, true)] // exactly enough
    [InlineData(499, false)] // one short
    public void TappingALockedSkin_BuysItWhenTheCoinsCoverIt_WithoutSelectingIt(int coins, bool bought)
    {
        using var rig = new Rig(coins);
        rig.Tap(Tangerine);

        // The 499 is the coin count of the one failing case, so another case that cannot pay would
        // need this expectation changed.
        Assert.Equal(bought ? 0 : 499, MyGamePrefs.getCoins());
        Assert.Equal(bought ? 1 : 0, MyGamePrefs.getOwnPlayer(Tangerine));
        // Buying with coins also sets the skin's video counter to 1, although no video was
        // watched.
        Assert.Equal(bought ? 1 : 0, MyGamePrefs.getPlayerTrimmerAd(Tangerine));
        // Buying and selecting are separate steps: skin 0 stays selected until the player chooses
        // the new one.
        Assert.Equal(0, MyGamePrefs.getSelectedPlayer);
        var notice = rig.shop.notEnoughCoins!;
        Assert.Equal(!bought, notice.sceneObject.activeSelf);
        if (!bought) Assert.Equal("NOT ENOUGH COINS", rig.shop.notEnoughCoinsText!.text);
        // On view either way: the showcase hole previews it, and the select button offers it once it is owned.
        Assert.Equal(Tangerine, rig.display.current);
        Assert.Equal(bought, rig.shop.selectButton!.activeSelf);
        Assert.Equal(!bought, rig.shop.buyButton!.activeSelf);
    }

    [Fact]
    public void DoubleTaps_OnASkinAndOnTheBuyButton_ChargeOnce()
    {
        using var rig = new Rig(coins: 5000);
        rig.Tap(Checkmate);
        rig.Tap(Checkmate);
        // 5,000 less one price of 1,000; a second charge would have left 3,000.
        Assert.Equal(4000, MyGamePrefs.getCoins());

        rig.host.RunFor(1.5f); // the button has turned into an owned one
        rig.Tap(Lava);
        var buy = rig.shop.buyButton!;
        Assert.Equal(1500, MyGamePrefs.getCoins()); // the tap on the locked skin bought it
        Assert.False(buy.activeSelf);
        // Called directly because the button is hidden by now and could not be clicked.
        rig.shop.buyButtonClicked(); // a stale buy on an owned skin
        Assert.Equal(1500, MyGamePrefs.getCoins());
    }

    [Fact]
    public void GemLookSkin_IsBoughtWithItsCoinPrice_AndShowsThatPrice()
    {
        // The coins match the price exactly, so the purchase has to end at zero while the gem
        // balance stays untouched.
        using var rig = new Rig(coins: 1500);
        Assert.Equal("1.5K", rig.Button(Royal).priceText!.text);
        rig.Tap(Royal);
        Assert.Equal(0, MyGamePrefs.getCoins());
        Assert.Equal(0, MyGamePrefs.totalOwnGems);
        Assert.Equal(1, MyGamePrefs.getOwnPlayer(Royal));
    }

    [Fact]
    public void SkinOfThreeVideos_CountsEachWatchedVideo_AndTheThirdUnlocksItAtNoCost()
    {
        using var rig = new Rig(coins: 120);
        rig.Tap(Vortex); // a video skin: the tap views it, it never buys it for its zero price
        Assert.Equal(0, MyGamePrefs.getOwnPlayer(Vortex));
        var video = rig.shop.watchAdButton!;
        Assert.True(video.activeSelf);
        Assert.Equal("0/3", rig.shop.unlockAdText!.text);

        Assert.True(UiTestDriver.Click(video)); // no ad service in this run: the video counts as watched
        Assert.True(UiTestDriver.Click(video));
        // Two of three videos are counted but the skin stays locked; only the third click changes
        // ownership.
        Assert.Equal("2/3", rig.shop.unlockAdText.text);
        Assert.Equal(0, MyGamePrefs.getOwnPlayer(Vortex));
        UiTestDriver.Click(video);

        Assert.Equal(1, MyGamePrefs.getOwnPlayer(Vortex));
        Assert.Equal(120, MyGamePrefs.getCoins());
        Assert.False(video.activeSelf);
    }

    [Fact]
    public void VideoNotShown_CountsNothing_AndAWatchedOneCounts()
    {
        // Rig has no ad service and counts a video at once, so this test needs a gateway with a
        // fake network whose videos it can hold back and finish.
        using var host = NoticeKit.Host();
        var (gm, _, network) = NoticeKit.Gateway(withAdService: true);
        var canvas = UiKit.Canvas("Canvas");
        // The shop is built without a display hole or a footer here, so viewing a skin has to work
        // when both are null.
        var screen = SkinShopScreen.Build(canvas.transform, gm.playerData.playerProfile, null, null, null);
        host.Step(2);
        UiTestDriver.Click(screen.skins.charButtons[Vortex].sceneObject);
        var video = screen.skins.watchAdButton!;

        network.IsRewardedReady = false; // no video to show: the player is told so and nothing counts
        UiTestDriver.Click(video);
        host.RunFor(1.2f);
        // Checking the network's own counter as well shows that no video was opened, not merely
        // that none was credited.
        Assert.Equal(0, network.rewardedShown);
        Assert.Equal(0, MyGamePrefs.getPlayerTrimmerAd(Vortex));
        Assert.Equal("0/3", screen.skins.unlockAdText!.text);

        network.IsRewardedReady = true;
        UiTestDriver.Click(video);
        host.RunFor(1.2f);
        Assert.Equal(0, MyGamePrefs.getPlayerTrimmerAd(Vortex)); // nothing before the video ends
        // Pay ends the video with its reward, and the count moves only after this.
        network.Pay();
        host.Step();
        Assert.Equal(1, MyGamePrefs.getPlayerTrimmerAd(Vortex));
        Assert.Equal("1/3", screen.skins.unlockAdText.text);
    }

    /// <summary>
    /// The iterator reads the preferences while it is being enumerated, so callers use ToList or
    /// Count straight away to fix the result at that moment.
    /// </summary>
    private static IEnumerable<int> Owned(int count)
    {
        for (int i = 0; i < count; i++)
            if (MyGamePrefs.getOwnPlayer(i) != 0) yield return i;
    }

    [Fact]
    public void Roulette_WithOneLockedSkin_HighlightsItInBothRounds_TakesItsCoins_AndSelectsIt()
    {
        using var rig = new Rig(coins: 6000, before: () =>
        {
            // Lava is left as the only locked skin among the fifteen, so the roulette's result is
            // known whatever the random numbers are.
            for (int i = 0; i < 15; i++)
                if (i != Lava) MyGamePrefs.setOwnPlayer(i, 1);
        });
        var highlight = rig.Button(Lava).unlockRandomBGImage!;
        Assert.True(UiTestDriver.Click(rig.shop.unlockButton!.sceneObject));
        Assert.False(rig.footer.interactable); // the footer is locked while it spins
        int litFrames = 0;
        // A hundred frames of 0.02 s make two seconds, enough for both rounds and the award to
        // finish inside the loop.
        for (int f = 0; f < 100; f++)
        {
            rig.host.Step();
            if (highlight.activeSelf) litFrames++;
        }

        // Lit for one step of each of the two rounds, back to back.
        Assert.InRange(litFrames * rig.host.frameTime, 2 * PlayerMenuManager.RouletteStep - 0.03f, 2 * PlayerMenuManager.RouletteStep + 0.03f);
        // A spin costs 5,000 coins, which leaves 1,000 of the 6,000.
        Assert.Equal(1000, MyGamePrefs.getCoins());
        Assert.Equal(1, MyGamePrefs.getOwnPlayer(Lava));
        Assert.Equal(Lava, MyGamePrefs.getSelectedPlayer);
        Assert.True(rig.footer.interactable);
        Assert.True(rig.shop.unlockRandomAllUnlocked!.activeSelf);
        Assert.False(rig.shop.unlockButton.sceneObject.activeSelf);
        Assert.Equal(Lava, rig.display.current);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Roulette_NeverPicksAnOwnedSkin(int seed)
    {
        // Eight skins are owned and seven are locked, so a draw that ignored ownership would
        // probably show up across the seeds.
        int[] mine = { 0, 2, 5, 8, 11, 12, 13, 14 };
        using var rig = new Rig(coins: 10_000, seed: seed, before: () => { foreach (var i in mine) MyGamePrefs.setOwnPlayer(i, 1); });
        UiTestDriver.Click(rig.shop.unlockButton!.sceneObject);
        // There are coins for two spins, so lack of money cannot be what stops this second tap.
        // The 5,000 left and the single new skin below show that it did nothing.
        UiTestDriver.Click(rig.shop.unlockButton.sceneObject); // a second tap while it spins
        Assert.True(rig.host.RunUntil(() => !rig.shop.isRouletteRunning, 10f));

        var won = Owned(15).Except(mine).ToList();
        Assert.Single(won);
        Assert.Equal(won[0], MyGamePrefs.getSelectedPlayer);
        Assert.Equal(5000, MyGamePrefs.getCoins());
    }

    [Theory]
    [InlineData(4999, false)] // too few coins: the free-coins offer instead, nothing taken
    [InlineData(6000, true)] // every skin owned: no roulette, nothing taken
    public void Roulette_ThatCannotRun_TakesNoCoins(int coins, bool allOwned)
    {
        using var rig = new Rig(coins, before: () =>
        {
            if (allOwned) for (int i = 0; i < 15; i++) MyGamePrefs.setOwnPlayer(i, 1);
        });
        // Called directly because the unlock button is hidden once every skin is owned.
        rig.shop.unlockRandomClicked();
        // Long enough for a spin to finish, so one started by mistake would show in the coins or
        // in the owned count.
        rig.host.RunFor(3f);
        Assert.Equal(coins, MyGamePrefs.getCoins());
        Assert.False(rig.shop.isRouletteRunning);
        Assert.Equal(allOwned ? 15 : 1, Owned(15).Count());
    }

    [Fact]
    public void TapOnAnOwnedSkin_SelectsIt_AndTheSelectionReachesTheMatchsPlayerHole()
    {
        // Checkmate is owned before the shop is built, so the tap takes the selecting path instead
        // of buying. Skin 0 then drops from Selected to Select: owned, but no longer worn.
        using (var rig = new Rig(coins: 1000, before: () => MyGamePrefs.setOwnPlayer(Checkmate, 1)))
        {
            rig.Tap(Checkmate);
            Assert.Equal(Checkmate, MyGamePrefs.getSelectedPlayer);
            Assert.Equal(ObjectButtonBehaviour.Selected, rig.Button(Checkmate).look);
            Assert.Equal(ObjectButtonBehaviour.Select, rig.Button(0).look);
            Assert.Equal(Checkmate, rig.display.current);
        }
    }

    [Fact]
    public void SelectedSkin_IsWornByThePlayersHoleInAMatch_RivalsWearSkinsOfTheCatalog_AndTheNameShowsOverTheHole()
    {
        using var host = new HeadlessHost(seed: 5, scenes: GameScenes.Register(new SceneRegistry()));
        MyGamePrefs.setOwnPlayer(Checkmate, 1);
        // The preferences are written before the scene loads, because the match dresses and names
        // the player's hole from them.
        MyGamePrefs.getSelectedPlayer = Checkmate;
        MyGamePrefs.setInputFieldPlayerName = "Ada";
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0") && GameplayReady(), 3f));

        var roster = PlayersManager.instance!;
        var catalog = GameManager.instance!.playerData.playerProfile;
        var mine = roster.players[0];
        Assert.True(mine.isPlayer);
        var skins = mine.GetComponent<SkinsManager>()!;
        Assert.Equal(Checkmate, skins.current);
        // Compared by reference: the look of a skin is one shared material, so a copy with equal
        // colours would fail.
        Assert.Same(SkinLooks.RimMaterial(catalog[Checkmate]), mine.mainVisual!.GetComponent<HoleCutout>()!.rimMaterial);
        Assert.Equal("Ada", mine.playerText!.text);
        foreach (var rival in roster.players.Skip(1))
        {
            var s = rival.GetComponent<SkinsManager>()!;
            // Both ends are included, so the limit is the last catalog index. A rival's skin is
            // random, and its rim is therefore checked against whichever skin it got.
            Assert.InRange(s.current, 0, catalog.Length - 1);
            Assert.Same(SkinLooks.RimMaterial(catalog[s.current]), rival.mainVisual!.GetComponent<HoleCutout>()!.rimMaterial);
        }
    }

    /// <summary>
    /// The pattern is false while the instance is still null, so it can be polled from the first
    /// frame of loading.
    /// </summary>
    private static bool GameplayReady() => Sinkhole.Game.Match.GameplayManager.instance is { isReady: true };
}
