using System.Globalization;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>
/// Everything the game remembers between runs, over the preference store. Stateless: every read and
/// write goes to the store, so two screens never disagree. Writes are committed by the store on its
/// own (within seconds, at pause and at quit); <see cref="Save"/> forces a commit where losing a write
/// would be noticed (lives, granted stocks).
/// </summary>
public static class MyGamePrefs
{
    // Keys of the operations below.
    public const string ownCoins = "ownCoins";
    public const string ownGems = "ownGems";
    public const string selectedLevelId = "selectedLevelId";
    public const string levelsExp = "levelsExp";
    public const string ownLevelComplete = "ownLevelComplete";
    public const string selectedPlayer = "selectedPlayer";
    public const string selectedColorPlayer = "selectedColorPlayer";
    public const string selectedScissersPlayer = "selectedScissersPlayer";
    public const string ownPlayer = "ownPlayer";
    public const string ownColorPlayer = "ownColorPlayer";
    public const string ownScissersPlayer = "ownScissersPlayer";
    public const string playerAdTrimmer = "playerAdTrimmer";
    public const string playerAdColor = "playerAdColor";
    public const string playerAdScissers = "playerAdScissers";
    public const string music = "music";
    public const string sound = "sound";
    public const string vib = "vib";
    public const string HeartBeatAvalible = "HeartBeatAvalible";
    public const string setMagnetAmountKey = "setMagnetAmount";
    public const string setFreezeAmountKey = "setFreezeAmount";
    public const string setShrinkAmount = "setShrinkAmount";
    public const string setCompusAmountKey = "setCompusAmount";
    public const string setMagnetTimeKey = "setMagnetTime";
    public const string setShrinkTimerAmount = "setShrinkTimerAmount";
    public const string setSpeedTimerAmountKey = "setSpeedTimerAmount";
    public const string setShieldTimerAmountKey = "setShieldTimerAmount";
    public const string MagnetPowerUpKey = "MagnetPowerUp";
    public const string FreezePowerUpKey = "FreezePowerUp";
    public const string SizeIncreasePowerUpKey = "SizeIncreasePowerUp";
    public const string CompusPowerUpKey = "CompusPowerUp";
    public const string setInputFieldPlayerNameKey = "setInputFieldPlayerName";
    public const string GetStarLevelChestKey = "GetStarLevelChest";
    public const string GetLevelChestRewardKey = "GetLevelChestReward";
    public const string ModesBehaviour = "ModesBehaviour";
    public const string playerStartLevel = "playerStartLevel";
    public const string playerStartMagnet = "playerStartMagnet";

    // Keys that other screens read and write directly; listed so the whole saved format is in one place.
    public const string firstOnly = "firstOnly";
    public const string firstOnlyLevel = "firstOnlyLevel";
    public const string TotalLives = "TotalLives";
    public const string LastLifeTime = "LastLifeTime";
    public const string LastReward = "LastReward";
    public const string LastRewardTime = "LastRewardTime";
    public const string DebugTime = "DebugTime";
    public const string SizePowerUpBonus = "SizePowerUpBonus";
    public const string MagnetPowerUpBonus = "MagnetPowerUpBonus";
    public const string CompusPowerUpBonus = "CompusPowerUpBonus";
    public const string FreezePowerUpBonus = "FreezePowerUpBonus";
    public const string SizeIncreasePanel = "SizeIncreasePanel";
    public const string MagnetPanel = "MagnetPanel";
    public const string CampusPanel = "CampusPanel";
    public const string FreezePanel = "FreezePanel";
    public const string PlayerName = "PlayerName";
    public const string hint = "hint";

    private static PreferenceStore Store => PreferenceStore.current;

    private static int Get(string key, int def = 0) => Store.GetInt(key, def);

    /// <summary>
    /// The most a count raised with "+=" (gems, stocks, chest progress) reads as. Saves are edited by hand: read
    /// this far below the int limit, a raise can never wrap a count negative. Stocks and chest progress also read
    /// a negative value as none; balances spent after a check (coins, gems, hearts) keep what the save holds.
    /// </summary>
    public const int MaxCount = 999_999_999;

    /// <summary>How many times a level's completion raises its props' worth; beyond this a prop's points would overflow.</summary>
    public const int MaxLevelsExp = 10_000;

    private static int Count(string key, int def = 0) => Math.Clamp(Get(key, def), 0, MaxCount);

    /// <summary>The highest upgrade level of a power-up (the upgrade tables hold at most one more step than this).</summary>
    public const int MaxUpgradeLevel = 19;

    // An upgrade level past a table's end is read as its last step by the tables' readers; negative is the base step.
    private static int Upgrade(string key) => Math.Clamp(Get(key), 0, MaxUpgradeLevel);
    private static void Set(string key, int value) => Store.SetInt(key, value);

    /// <summary>A prefix followed by the id in plain digits: "ownPlayer" and 3 give "ownPlayer3".</summary>
    public static string Composite(string prefix, int id)
    {
        // Made once per key: play reads and writes these every win, and a new string each time is garbage in a match.
        if (CompositeKeys.TryGetValue((prefix, id), out var key)) return key;
        key = prefix + id.ToString(CultureInfo.InvariantCulture);
        CompositeKeys.TryAdd((prefix, id), key);
        return key;
    }

    // Shared by every world in the process (tests run several at once), hence concurrent.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string prefix, int id), string> CompositeKeys = new();

    // Sums saturate instead of wrapping, so an absurd amount cannot flip a balance's sign.
    private static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Commits every pending write to disk now.</summary>
    public static bool Save() => Store.Save();

    // ---- currencies and progress ----

    public static int getCoins() => Get(ownCoins);
    public static void setCoins(int coins) => Set(ownCoins, coins);
    public static void addCoins(int coins) => setCoins(Add(getCoins(), coins));
    public static void subCoins(int coins) => setCoins(Add(getCoins(), coins == int.MinValue ? int.MaxValue : -coins));
    public static bool canBuyItem(int itemPrice) => getCoins() >= itemPrice;

    public static int totalOwnGems
    {
        // Spent only after a check, so no floor; capped so that "+=" on a huge saved balance cannot wrap.
        get => Math.Min(Get(ownGems), MaxCount);
        set => Set(ownGems, value);
    }

    /// <summary>
    /// The saved level index; a negative one (a hand edit) reads as the first level. An index past the list's end
    /// is kept as it is: the lobby replaces it with one drawn from the list.
    /// </summary>
    public static int getSelectedLevel() => Math.Max(0, Get(selectedLevelId));
    public static void setSelectedLevel(int parkingLevel) => Set(selectedLevelId, parkingLevel);

    public static int getLevelsExp(int id) => Math.Clamp(Get(Composite(levelsExp, id)), 0, MaxLevelsExp);
    public static void setLevelsExp(int id, int val) => Set(Composite(levelsExp, id), val);

    /// <summary>Marks the level index as completed; the value passed is not used, 1 is stored.</summary>
    public static void setOwnLevelCom(int levelID, int val) => Set(Composite(ownLevelComplete, levelID), 1);

    public static int GetStarLevelChest
    {
        get => Count(GetStarLevelChestKey);
        set => Set(GetStarLevelChestKey, value);
    }

    public static int GetLevelChestReward
    {
        get => Count(GetLevelChestRewardKey);
        set => Set(GetLevelChestRewardKey, value);
    }

    public static void setModesBehaviour(int modeId, int val) => Set(Composite(ModesBehaviour, modeId), val);
    public static int getModesBehaviour(int modeId) => Get(Composite(ModesBehaviour, modeId));

    // ---- skins ----

    public static int getSelectedPlayer
    {
        get => Get(selectedPlayer);
        set => Set(selectedPlayer, value);
    }

    public static int getSelectedColorPlayer => Get(selectedColorPlayer);
    public static int getSelectedScissersPlayer => Get(selectedScissersPlayer);

    public static void setOwnPlayer(int playerId, int val) => Set(Composite(ownPlayer, playerId), val);
    public static int getOwnPlayer(int playerId) => Get(Composite(ownPlayer, playerId));
    public static void setOwnColorPlayer(int playerId, int val) => Set(Composite(ownColorPlayer, playerId), val);
    public static int getOwnColorPlayer(int playerId) => Get(Composite(ownColorPlayer, playerId));
    public static void setOwnScissersPlayer(int playerId, int val) => Set(Composite(ownScissersPlayer, playerId), val);
    public static int getOwnScissersPlayer(int playerId) => Get(Composite(ownScissersPlayer, playerId));

    public static int getPlayerTrimmerAd(int id) => Get(Composite(playerAdTrimmer, id));
    public static void addPlayerTrimmerAd(int id, int val) => Set(Composite(playerAdTrimmer, id), Add(getPlayerTrimmerAd(id), val));
    public static int getPlayerColorAd(int id) => Get(Composite(playerAdColor, id));
    public static void addPlayerColorAd(int id, int val) => Set(Composite(playerAdColor, id), Add(getPlayerColorAd(id), val));
    public static int getPlayerScissersAd(int id) => Get(Composite(playerAdScissers, id));
    public static void addPlayerScissersAd(int id, int val) => Set(Composite(playerAdScissers, id), Add(getPlayerScissersAd(id), val));

    // ---- settings and identity ----

    public static int getMusic
    {
        get => Get(music, 1);
        set => Set(music, value);
    }

    public static int getSound
    {
        get => Get(sound, 1);
        set => Set(sound, value);
    }

    public static int getViberation
    {
        get => Get(vib, 1);
        set => Set(vib, value);
    }

    public static string setInputFieldPlayerName
    {
        // A hand-edited save may hold anything: the name is shown as the player could have typed it.
        get
        {
            var name = TextElements.Truncate(TextElements.Clean(Store.GetString(setInputFieldPlayerNameKey, "YOU")), SettingManager.MaxNameLength);
            return name.Trim().Length == 0 ? "YOU" : name;
        }
        set => Store.SetString(setInputFieldPlayerNameKey, value);
    }

    public static int getPlayerStartLevel => Get(playerStartLevel, 1);
    public static int getPlayerStartMagnet => Get(playerStartMagnet, 1);

    // ---- heart refills ----

    public static int getHeartBeat() => Get(HeartBeatAvalible);

    public static int HeartBeat
    {
        get => Get(HeartBeatAvalible);
        set => Set(HeartBeatAvalible, value);
    }

    public static void subHeartBeat(int heartBeat) => HeartBeat = Add(getHeartBeat(), heartBeat == int.MinValue ? int.MaxValue : -heartBeat);

    // ---- power-ups ----

    public static int setMagnetAmount
    {
        get => Count(setMagnetAmountKey, 2);
        set => Set(setMagnetAmountKey, value);
    }

    public static int setFreezeAmount
    {
        get => Count(setFreezeAmountKey, 2);
        set => Set(setFreezeAmountKey, value);
    }

    public static int setSizeIncreaseAmount
    {
        get => Count(setShrinkAmount, 2);
        set => Set(setShrinkAmount, value);
    }

    public static int setCompusAmount
    {
        get => Count(setCompusAmountKey, 2);
        set => Set(setCompusAmountKey, value);
    }

    public static int setMagnetTime
    {
        get => Upgrade(setMagnetTimeKey);
        set => Set(setMagnetTimeKey, value);
    }

    public static int setSizeIncreaseTimerAmount
    {
        get => Upgrade(setShrinkTimerAmount);
        set => Set(setShrinkTimerAmount, value);
    }

    public static int setSpeedTimerAmount
    {
        get => Upgrade(setSpeedTimerAmountKey);
        set => Set(setSpeedTimerAmountKey, value);
    }

    public static int setShieldTimerAmount
    {
        get => Upgrade(setShieldTimerAmountKey);
        set => Set(setShieldTimerAmountKey, value);
    }

    public static int MagnetPowerUp
    {
        get => Get(MagnetPowerUpKey);
        set => Set(MagnetPowerUpKey, value);
    }

    public static int FreezePowerUp
    {
        get => Get(FreezePowerUpKey);
        set => Set(FreezePowerUpKey, value);
    }

    public static int SizeIncreasePowerUp
    {
        get => Get(SizeIncreasePowerUpKey);
        set => Set(SizeIncreasePowerUpKey, value);
    }

    public static int CompusPowerUp
    {
        get => Get(CompusPowerUpKey);
        set => Set(CompusPowerUpKey, value);
    }
}
