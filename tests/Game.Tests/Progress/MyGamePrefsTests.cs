/*
 * Pins what MyGamePrefs reads and writes: defaults on an empty store, the exact key behind each
 * write, signed and saturating sums, and when values reach the disk. MyGamePrefs is static and
 * takes no store, so the tests write through it and check the result in PreferenceStore.current,
 * which belongs to the running host. xUnit makes a new instance of the class for each case, so
 * each one starts with its own HeadlessHost in `_host` and an empty store, and Dispose ends that
 * host afterwards.
 */
using System.Globalization;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Progress;

[Collection(GameCollection.Name)]
public sealed class MyGamePrefsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds a delegate, not a value, because xUnit evaluates member data before it
    /// constructs the test class. A direct read here would run before the case's host exists.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshInstall() => new()
    {
        { "coins", () => MyGamePrefs.getCoins(), 0 },
        { "gems", () => MyGamePrefs.totalOwnGems, 0 },
        { "magnet stock", () => MyGamePrefs.setMagnetAmount, 2 },
        { "freeze stock", () => MyGamePrefs.setFreezeAmount, 2 },
        { "size-increase stock", () => MyGamePrefs.setSizeIncreaseAmount, 2 },
        { "compass stock", () => MyGamePrefs.setCompusAmount, 2 },
        { "magnet upgrade", () => MyGamePrefs.setMagnetTime, 0 },
        { "shield upgrade", () => MyGamePrefs.setShieldTimerAmount, 0 },
        { "music", () => MyGamePrefs.getMusic, 1 },
        { "sound", () => MyGamePrefs.getSound, 1 },
        { "vibration", () => MyGamePrefs.getViberation, 1 },
        { "player name", () => MyGamePrefs.setInputFieldPlayerName, "YOU" },
        { "level index", () => MyGamePrefs.getSelectedLevel(), 0 },
        { "hole skin", () => MyGamePrefs.getSelectedPlayer, 0 },
        { "skin 0 owned before the shop starts", () => MyGamePrefs.getOwnPlayer(0), 0 },
        { "heart refills before the lobby starts", () => MyGamePrefs.getHeartBeat(), 0 },
        { "start level", () => MyGamePrefs.getPlayerStartLevel, 1 },
        { "start magnet", () => MyGamePrefs.getPlayerStartMagnet, 1 },
        { "magnet unlock", () => MyGamePrefs.MagnetPowerUp, 0 },
        { "star chest", () => MyGamePrefs.GetStarLevelChest, 0 },
    };

    [Theory]
    [MemberData(nameof(FreshInstall))]
    public void FreshInstall_ReadsTheDefaults_WithoutWritingAnything(string what, Func<object> read, object expected)
    {
        Assert.Equal(expected, read());
        // A getter that stored its default on first read would still return the right value, but
        // it would raise the count or mark the store dirty.
        Assert.Equal(0, PreferenceStore.current.count);
        Assert.False(PreferenceStore.current.isDirty, what);
    }

    /// <summary>
    /// The expected keys are spelled out as literals because players' saves already use them: a
    /// renamed key would read as a fresh install. Some differ from the member name, so
    /// setSizeIncreaseAmount has to keep landing under "setShrinkAmount".
    /// </summary>
    public static TheoryData<Action, string, int> CompositeWrites() => new()
    {
        { () => MyGamePrefs.setOwnPlayer(3, 1), "ownPlayer3", 1 },
        { () => MyGamePrefs.setLevelsExp(12, 4), "levelsExp12", 4 },
        { () => MyGamePrefs.setOwnLevelCom(4, 0), "ownLevelComplete4", 1 }, // the value passed is ignored
        { () => MyGamePrefs.setOwnColorPlayer(10, 1), "ownColorPlayer10", 1 },
        { () => MyGamePrefs.setOwnScissersPlayer(2, 1), "ownScissersPlayer2", 1 },
        { () => MyGamePrefs.addPlayerTrimmerAd(7, 2), "playerAdTrimmer7", 2 },
        { () => MyGamePrefs.addPlayerColorAd(1, 1), "playerAdColor1", 1 },
        { () => MyGamePrefs.addPlayerScissersAd(0, 5), "playerAdScissers0", 5 },
        { () => MyGamePrefs.setModesBehaviour(0, 1), "ModesBehaviour0", 1 },
        { () => MyGamePrefs.setSizeIncreaseAmount = 5, "setShrinkAmount", 5 },
        { () => MyGamePrefs.setSizeIncreaseTimerAmount = 3, "setShrinkTimerAmount", 3 },
        { () => MyGamePrefs.HeartBeat = 3, "HeartBeatAvalible", 3 },
        { () => MyGamePrefs.getViberation = 0, "vib", 0 },
    };

    [Theory]
    [MemberData(nameof(CompositeWrites))]
    public void Writes_LandUnderTheExactSavedKey(Action write, string key, int stored)
    {
        write();
        // Comparing the whole key list also catches a write that touches a second key.
        Assert.Equal(new[] { key }, PreferenceStore.current.keys);
        // The fallback of -999 tells a missing key from a stored 0, which the "vib" row needs.
        Assert.Equal(stored, PreferenceStore.current.GetInt(key, -999));
    }

    [Fact]
    public void CompositeKeys_UsePlainDigits_WhateverTheCulture()
    {
        // The culture is put back in the finally block, since later tests may run on the same
        // thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            MyGamePrefs.setOwnPlayer(1234, 1);
            Assert.Equal(1, PreferenceStore.current.GetInt("ownPlayer1234"));
            Assert.Equal(1, MyGamePrefs.getOwnPlayer(1234));
            // 123 is a prefix of 1234, so reading 0 here shows that the key carries the whole
            // index.
            Assert.Equal(0, MyGamePrefs.getOwnPlayer(123));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 1, -1)] // no floor: callers check first
    public void SubHeartBeat_TakesFromTheStoredCount(int stored, int taken, int left)
    {
        MyGamePrefs.HeartBeat = stored;
        MyGamePrefs.subHeartBeat(taken);
        // The method and the property must both see the new count, so they cannot drift onto
        // different keys.
        Assert.Equal(left, MyGamePrefs.getHeartBeat());
        Assert.Equal(left, MyGamePrefs.HeartBeat);
    }

    /// <summary>
    /// A negative amount spends: 6000 plus -5000 leaves 1000. In the last row a plain int sum would
    /// wrap to int.MinValue + 8, turning a rich player's balance into a huge debt.
    /// </summary>
    [Theory]
    [InlineData(6000, -5000, 1000)]
    [InlineData(100, 250, 350)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)] // saturates rather than wrapping negative
    public void AddCoins_AddsSignedAmounts(int stored, int added, int expected)
    {
        MyGamePrefs.setCoins(stored);
        MyGamePrefs.addCoins(added);
        Assert.Equal(expected, MyGamePrefs.getCoins());
    }

    [Fact]
    public void SubCoinsAndCanBuyItem_FollowTheBalance()
    {
        // The price may equal the balance: 900 coins buy an item for 900 but not one for 901.
        // subCoins makes no such check itself, so taking 300 from 0 leaves -300, and callers must
        // ask canBuyItem first.
        MyGamePrefs.setCoins(900);
        Assert.True(MyGamePrefs.canBuyItem(900));
        Assert.False(MyGamePrefs.canBuyItem(901));
        MyGamePrefs.subCoins(900);
        Assert.Equal(0, MyGamePrefs.getCoins());
        MyGamePrefs.subCoins(300);
        Assert.Equal(-300, MyGamePrefs.getCoins());
        // Taking 10 here passes the lower limit by 5. Wrapping would give int.MaxValue - 4, a
        // fortune, so the result has to stop at int.MinValue.
        MyGamePrefs.setCoins(int.MinValue + 5);
        MyGamePrefs.subCoins(10);
        Assert.Equal(int.MinValue, MyGamePrefs.getCoins());
    }

    [Fact]
    public void ForcedSave_ReachesTheFile_WhileOtherWritesWaitForTheStore()
    {
        var file = Path.Combine(_host.world.dataPath, PreferenceSystem.FileName);
        // The long autosave interval keeps the step below from writing the file, so only the
        // forced save can create it.
        _host.world.GetSystem<PreferenceSystem>().autosaveSeconds = 1000f;
        MyGamePrefs.HeartBeat = 3;
        _host.Step();
        Assert.False(File.Exists(file));

        Assert.True(MyGamePrefs.Save());

        // A second store opened on the file proves the value came from disk and not from the first
        // store's memory.
        Assert.Equal(3, new PreferenceStore(file).GetInt("HeartBeatAvalible"));
    }

    [Fact]
    public void Values_SurviveANewHostOnTheSameDataFolder()
    {
        MyGamePrefs.setCoins(1234);
        MyGamePrefs.setInputFieldPlayerName = "Hole \"Z\" ☺";
        // Nothing is saved explicitly before this, so the quit message itself has to get the
        // values to disk. The quotes and the symbol in the name check that text survives the round
        // trip.
        _host.world.SendApplicationQuit();

        using var next = new HeadlessHost(dataPath: _host.world.dataPath);
        Assert.Equal(1234, MyGamePrefs.getCoins());
        Assert.Equal("Hole \"Z\" ☺", MyGamePrefs.setInputFieldPlayerName);
    }
}
