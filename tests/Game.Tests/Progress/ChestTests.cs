/*
 * Covers the lobby's reward chests: the star chest and the level chest, which fill from saved
 * counters, and the free currency chest, which plays a timed opening. The helpers save a counter
 * first, wire a chest to bare UI parts, and step the host so that the chest reads the counter and
 * sets up its button. Tests then open the panel, claim the reward and compare the saved amounts
 * with those read beforehand. The host is shared within a test, so a second chest built there sees
 * the preferences the first one left.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Progress;

[Collection(GameCollection.Name)]
public sealed class ChestTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One set of parts fits both chest managers, which take the same widgets under slightly
    /// different field names.
    /// </summary>
    private sealed record Parts(Image fill, Slider slider, Button button, SceneObject indicator, SceneObject hand, SceneObject panel, Text label);

    private static Parts MakeParts(string name)
    {
        var root = new SceneObject(name);
        Parts p = new(
            new SceneObject("fill", root.transform).AddComponent<Image>(i => i.type = ImageType.Filled),
            new SceneObject("slider", root.transform).AddComponent<Slider>(),
            new SceneObject("collect", root.transform).AddComponent<Button>(),
            new SceneObject("indicator", root.transform),
            new SceneObject("hand", root.transform),
            new SceneObject("panel", root.transform),
            new SceneObject("label", root.transform).AddComponent<Text>());
        // Starts hidden so that a visible panel later can be put down to the chest opening it.
        p.panel.SetActive(false);
        return p;
    }

    private StarManager Stars(int stars, out Parts p)
    {
        // Saved before the chest exists, because the step below is where the chest turns the
        // counter into its label, fill and button state.
        MyGamePrefs.GetStarLevelChest = stars;
        // The extra local is needed because C# does not let a lambda capture an out parameter.
        var parts = p = MakeParts("StarChest");
        var chest = new SceneObject("StarManager").AddComponent<StarManager>(c =>
        {
            c.fillerButton = parts.fill; c.panelSlider = parts.slider; c.collectButton = parts.button;
            c.butonIndicator = parts.indicator; c.handSign = parts.hand; c.starRewardPanel = parts.panel; c.starText = parts.label;
        });
        _host.Step();
        return chest;
    }

    private LevelChestManager Levels(int points, out Parts p)
    {
        // Same order as for the star chest: counter first, then component, then a step.
        MyGamePrefs.GetLevelChestReward = points;
        var parts = p = MakeParts("LevelChest");
        var chest = new SceneObject("LevelChestManager").AddComponent<LevelChestManager>(c =>
        {
            c.fillerButton = parts.fill; c.panelSlider = parts.slider; c.collectButton = parts.button;
            c.butonIndicator = parts.indicator; c.handSign = parts.hand; c.levelRewardPanel = parts.panel; c.levelChestText = parts.label;
        });
        _host.Step();
        return chest;
    }

    [Fact]
    public void StarChest_BelowGoal_ShowsProgress_AndCannotBeCollected()
    {
        Stars(18, out var p);
        Assert.Equal("18/20", p.label.text);
        // 18 of 20 stars is 0.9 of the bar.
        Assert.Equal(0.9f, p.fill.fillAmount, 4);
        Assert.False(p.button.interactable);
        // Below the goal the chest binds nothing to the button, so even a click event raised
        // directly would open nothing.
        Assert.Equal(0, p.button.onClick.listenerCount);
        Assert.False(p.indicator.activeSelf);
        Assert.False(p.hand.activeSelf);
    }

    [Theory]
    [InlineData(21, 1)]
    [InlineData(40, 20)] // surplus carries over; the chest is shut until the next visit all the same
    public void StarChest_Collected_PaysItsBundle_AndKeepsTheSurplus(int stars, int left)
    {
        // Balances are read first and the reward is checked as a difference, so the test does not
        // depend on the starting amounts of a new save.
        int coins = MyGamePrefs.getCoins(), size = MyGamePrefs.setSizeIncreaseAmount, compass = MyGamePrefs.setCompusAmount;
        var chest = Stars(stars, out var p);
        Assert.True(p.button.interactable);
        Assert.True(p.indicator.activeSelf);

        UiClick(p.button);
        Assert.True(p.panel.activeSelf);
        // Opening and paying are separate steps: the click shows the panel, and this call grants
        // the bundle, takes 20 off the counter and closes the panel.
        chest.giveReward();

        Assert.Equal(coins + 1500, MyGamePrefs.getCoins());
        Assert.Equal(size + 1, MyGamePrefs.setSizeIncreaseAmount);
        Assert.Equal(compass + 1, MyGamePrefs.setCompusAmount);
        Assert.Equal(left, MyGamePrefs.GetStarLevelChest);
        Assert.Equal(left + "/20", p.label.text);
        // In the case of 40 stars the remaining 20 would meet the goal again, yet the button must
        // be off, so one visit cannot pay twice.
        Assert.False(p.button.interactable);
        Assert.False(p.indicator.activeSelf);
        Assert.False(p.panel.activeSelf);
    }

    [Fact]
    public void LevelChest_AtFifteen_PaysCoinsMagnetAndFreeze_AndEmpties()
    {
        int coins = MyGamePrefs.getCoins(), magnet = MyGamePrefs.setMagnetAmount, freeze = MyGamePrefs.setFreezeAmount;
        var chest = Levels(15, out var p);
        Assert.True(p.button.interactable);
        Assert.Equal("15/15", p.label.text);

        // Calls the chest's own methods instead of going through the button, so this test covers
        // the payout and not the click binding.
        chest.openRewardPanel();
        chest.giveReward();

        Assert.Equal(coins + 5500, MyGamePrefs.getCoins());
        Assert.Equal(magnet + 1, MyGamePrefs.setMagnetAmount);
        Assert.Equal(freeze + 1, MyGamePrefs.setFreezeAmount);
        // The counter drops by the goal of 15, which here leaves exactly nothing.
        Assert.Equal(0, MyGamePrefs.GetLevelChestReward);
        Assert.Equal("0/15", p.label.text);
    }

    /// <summary>
    /// The boundary from below: one point short of the goal must not open the chest.
    /// </summary>
    [Fact]
    public void LevelChest_AtFourteen_StaysShut()
    {
        Levels(14, out var p);
        Assert.False(p.button.interactable);
        Assert.Equal("14/15", p.label.text);
    }

    [Fact]
    public void PointingHand_ShowsUntilTheFirstOpening_EvenWithoutCollecting()
    {
        var chest = Stars(20, out var p);
        Assert.True(p.hand.activeSelf);
        chest.openRewardPanel();
        Assert.False(p.hand.activeSelf);
        // The opening is recorded in the preferences and not in the chest object, which is why a
        // newly built chest still knows about it.
        Assert.Equal(1, PreferenceStore.current.GetInt(MyGamePrefs.firstOnly));

        // Next lobby visit, not collected: the chest is open again but the hand stays away.
        EngineObject.Destroy(chest.sceneObject);
        // Lets the host process the destruction before a second chest is built.
        _host.Step();
        Stars(20, out var again);
        Assert.True(again.button.interactable);
        Assert.False(again.hand.activeSelf);
    }

    [Fact]
    public void FreeCurrencyChest_ShowsTheMatchingButton_ThenSpringsUpAndOpens()
    {
        var panel = new SceneObject("FreeCash");
        panel.SetActive(false);
        var chestObj = new SceneObject("chest");
        var anim = chestObj.AddComponent<Animator>();
        var burst = new SceneObject("burst").AddComponent<ParticleBurst>();
        var coin = new SceneObject("freeCoin");
        var gem = new SceneObject("freeGem");
        var cash = new SceneObject("LobbyChestCash").AddComponent<LobbyChestCash>(c =>
        {
            c.rewardPanel = panel; c.anim = anim; c.chestParticle = burst; c.freeCoinButton = coin; c.freeGemButton = gem;
        });
        _host.Step();

        // The flag picks the currency: false offers the gem button and true the coin button. The
        // chest object is hidden at the start of the call and comes back later.
        cash.playAnim(false);
        Assert.True(panel.activeSelf);
        Assert.False(coin.activeSelf);
        Assert.True(gem.activeSelf);
        Assert.False(chestObj.activeSelf);

        // The sequence runs on host time. By 0.6 seconds the chest is visible but the particles
        // are not playing; by 3.2 seconds in all they must be.
        _host.RunFor(0.6f);
        Assert.True(chestObj.activeSelf);
        Assert.False(burst.isPlaying);
        _host.RunFor(2.6f);
        Assert.True(burst.isPlaying);

        // A second call on the same object must swap the buttons over, not leave both of them
        // visible.
        cash.playAnim(true);
        Assert.True(coin.activeSelf);
        Assert.False(gem.activeSelf);
    }

    /// <summary>
    /// Raises the event directly, without a pointer passing through the button, so it says nothing
    /// about whether the button would accept a tap; the tests check interactable separately for
    /// that.
    /// </summary>
    private void UiClick(Button b)
    {
        // Pressing through the listeners the chest bound, as a tap would.
        b.onClick.Invoke();
        _host.Step();
    }
}
