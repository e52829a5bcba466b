/*
 * Covers the level order, the unlocking of game modes, and the settings screen with its sound
 * switches, player name and links. Each test seeds MyGamePrefs, builds the objects by hand, and
 * usually steps the host so that the components read those values. State that must survive a lobby
 * visit is tested by destroying the objects and building new ones over the same preferences. Mixer
 * volumes are read back from the mixers themselves, so a switch has to change the sound as well as
 * its icon.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Progress;

[Collection(GameCollection.Name)]
public sealed class LevelListModesSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 6);
    /// <summary>
    /// Stands in for the device, and also records the addresses the game asks to open, which the
    /// links test reads.
    /// </summary>
    private readonly TestClock _clock = new(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the test
    /// clock is installed.
    /// </summary>
    public LevelListModesSettingsTests() => DeviceClock.Use(_clock);

    public void Dispose() => _host.Dispose();

    // ---- level list ----

    [Fact]
    public void ShippedLevelList_PlaysLevelsInOrder_ThenItsFixedReplays()
    {
        var list = GameContent.Shipped.levelNumberManager;
        Assert.Equal(100, list.levels.Count);
        // The first fifty entries must map each index to itself; the entries after them are only
        // required to name one of those fifty levels.
        for (int i = 0; i < 50; i++) Assert.Equal(i, list.GetLevelNumber(i));
        Assert.All(list.levels.Skip(50), n => Assert.InRange(n, 0, 49));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 13)]
    [InlineData(-4, 10)]           // a damaged saved index plays the first level
    [InlineData(6, 13)]            // past the end: the back half (13, 14, 15) again
    [InlineData(8, 15)]
    [InlineData(9, 13)]
    [InlineData(int.MaxValue, 14)]
    public void LevelNumber_ForAnIndex_StaysInsideTheList(int index, int expected)
    {
        // Six entries, so the back half starts at index 3 and has three levels. Past the end, the
        // index wraps as 3 + (index - 6) % 3: index 8 gives slot 5, level 15, and index 9 returns
        // to slot 3, level 13. For int.MaxValue the remainder is 1, giving slot 4, level 14,
        // without overflowing.
        var list = new LevelsNumberManager { levels = { 10, 11, 12, 13, 14, 15 } };
        Assert.Equal(expected, list.GetLevelNumber(index));
    }

    /// <summary>
    /// An empty list has nothing to wrap around, so the lookup must answer 0 instead of dividing by
    /// zero or reading out of range.
    /// </summary>
    [Fact]
    public void EmptyLevelList_PlaysLevelZero() => Assert.Equal(0, new LevelsNumberManager().GetLevelNumber(5));

    // ---- modes ----

    private static ModesButtonBehaviour ModeButton(string name, int unlockAt)
    {
        // The widgets hang under the locked or the unlocked child, so switching those two children
        // switches the whole look of the button.
        var root = new SceneObject(name);
        var unlocked = new SceneObject("unlocked", root.transform);
        var locked = new SceneObject("locked", root.transform);
        return root.AddComponent<ModesButtonBehaviour>(b =>
        {
            b.modeInfo = new ModeInfo { itemName = name, unlockAtLevel = unlockAt };
            b.unlockedObject = unlocked;
            b.itemText = new SceneObject("name", unlocked.transform).AddComponent<Text>();
            b.lockedObject = locked;
            b.unlockAtLevelText = new SceneObject("at", locked.transform).AddComponent<Text>();
            b.textNameText = new SceneObject("lockedName", locked.transform).AddComponent<Text>();
            b.fillSlider = new SceneObject("slider", locked.transform).AddComponent<Slider>();
            b.fillSliderText = new SceneObject("sliderText", locked.transform).AddComponent<Text>();
        });
    }

    private (ModesManager manager, ModesButtonBehaviour[] buttons, SceneObject panel, Text panelText) Modes(int levelIndex, params int[] unlockAt)
    {
        // The index counts from zero and must be saved before the manager is stepped, since that
        // step decides which modes open.
        MyGamePrefs.setSelectedLevel(levelIndex);
        // Names follow the position in the list, so "Mode1" in an assertion is the second button.
        var buttons = unlockAt.Select((u, i) => ModeButton("Mode" + i, u)).ToArray();
        var panel = new SceneObject("unlockPanel");
        panel.SetActive(false);
        var text = new SceneObject("unlockText").AddComponent<Text>();
        var m = new SceneObject("ModesManager").AddComponent<ModesManager>(x =>
        {
            x.modesButton = buttons.ToList(); x.modeUnlockPanel = panel; x.unlockModeText = text;
            x.modeImage = new SceneObject("modeImage").AddComponent<Image>();
        });
        _host.Step();
        return (m, buttons, panel, text);
    }

    [Fact]
    public void FreshInstall_FirstModeOpen_WithoutAPanel_NextShowsItsProgress()
    {
        // The first mode asks for level 99 and still opens at index 0, so its place in the list
        // decides and not its threshold. The second shows "1/3" because progress is displayed as
        // index plus one.
        var (_, b, panel, _) = Modes(0, 99, 3);
        Assert.True(b[0].unlockedObject!.activeSelf);
        Assert.False(b[0].lockedObject!.activeSelf);
        Assert.False(panel.activeSelf);
        Assert.False(b[1].unlockedObject!.activeSelf);
        Assert.Equal("Unlock At Level 3", b[1].unlockAtLevelText!.text);
        Assert.Equal("1/3", b[1].fillSliderText!.text);
        Assert.Equal("Mode1", b[1].textNameText!.text);
    }

    [Fact]
    public void ModeReached_UnlocksOnce_WithItsPanel_AndStaysUnlocked()
    {
        var (m, b, panel, text) = Modes(3, 0, 3);
        Assert.True(b[1].unlockedObject!.activeSelf);
        Assert.True(panel.activeSelf);
        Assert.Equal("Mode1", text.text);
        // One log line for one unlock: the first mode, open from the start, must not be reported
        // as newly unlocked.
        Assert.Equal(1, _host.log.Count("Unlocking Mode 1 at Level 3"));

        // Next lobby visit.
        EngineObject.Destroy(m.sceneObject);
        foreach (var x in b) EngineObject.Destroy(x.sceneObject);
        EngineObject.Destroy(panel);
        _host.Step();
        var (_, again, panel2, _) = Modes(3, 0, 3);
        Assert.True(again[1].unlockedObject!.activeSelf);
        Assert.False(panel2.activeSelf);
    }

    [Fact]
    public void ModeOneShort_StaysLocked_ReadingFullProgress()
    {
        // Unlocking compares the raw index, 4 against 5, while the text shows index plus one. The
        // bar therefore reads "5/5" and is full one level before the mode opens; keep the two
        // counts apart when changing either.
        var (_, b, panel, _) = Modes(4, 0, 5);
        Assert.True(b[1].lockedObject!.activeSelf);
        Assert.Equal("5/5", b[1].fillSliderText!.text);
        Assert.Equal(1f, b[1].fillSlider!.normalizedValue);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void SeveralModesAtOnce_PanelShowsTheLast()
    {
        // At index 10 the thresholds 2 and 4 are both passed and 50 is not. Two modes unlock in
        // one pass and share a single panel, so the later one's name is what remains.
        var (_, b, panel, text) = Modes(10, 0, 2, 4, 50);
        Assert.True(b[1].unlockedObject!.activeSelf && b[2].unlockedObject!.activeSelf);
        Assert.True(b[3].lockedObject!.activeSelf);
        Assert.True(panel.activeSelf);
        Assert.Equal("Mode2", text.text);
    }

    // ---- settings ----

    private static SettingManager Settings(out SceneObject[] looks)
    {
        // Objects come in on/off pairs for music, sound and vibration, so even positions are the
        // "on" looks. The second local exists because a lambda cannot capture the out parameter.
        var objs = looks = Enumerable.Range(0, 6).Select(i => new SceneObject("look" + i)).ToArray();
        return new SceneObject("Settings").AddComponent<SettingManager>(s =>
        {
            s.musicOn = objs[0]; s.musicOff = objs[1]; s.soundOn = objs[2]; s.soundOff = objs[3]; s.viberaOn = objs[4]; s.viberaOff = objs[5];
        });
    }

    private static float Vol(AudioMixerGroup g)
    {
        // A misspelt or missing mixer parameter fails here, instead of passing as a volume of 0.
        Assert.True(g.audioMixer.GetFloat(GameMixers.VolumeParameter, out var v));
        return v;
    }

    [Fact]
    public void FreshSettingsScreen_ShowsAllOn_AndWritesTheDefaultName()
    {
        Settings(out var looks);
        _host.Step();
        Assert.Equal(new[] { true, false, true, false, true, false }, looks.Select(l => l.activeSelf));
        // The fallback "missing" tells a name that was really written from one that a getter
        // merely supplies as a default.
        Assert.Equal("YOU", PreferenceStore.current.GetString(MyGamePrefs.setInputFieldPlayerNameKey, "missing"));
        Assert.Equal(0f, Vol(GameMixers.current.musicGroup));
    }

    [Fact]
    public void Switches_FlipTheirSetting_AndMuteOnlyTheirMixer()
    {
        // Built before the settings so the test can check that the audio manager's music group is
        // muted along with the shared mixer's.
        var am = SoundRig.BuildAudioManager();
        var s = Settings(out var looks);
        _host.Step();
        var mixers = GameMixers.current;

        s.musicButtonClicked();
        Assert.Equal(0, MyGamePrefs.getMusic);
        Assert.True(looks[1].activeSelf);
        Assert.False(looks[0].activeSelf);
        Assert.Equal(-80f, Vol(mixers.musicGroup));
        Assert.Equal(-80f, Vol(am.musicGroup!));
        // Sound must stay at 0 while music is at -80, which would fail if both switches drove one
        // volume.
        Assert.Equal(0f, Vol(mixers.soundGroup));

        s.musicButtonClicked();
        Assert.Equal(1, MyGamePrefs.getMusic);
        Assert.Equal(0f, Vol(mixers.musicGroup));

        s.soundButtonClicked();
        Assert.Equal(0, MyGamePrefs.getSound);
        Assert.Equal(-80f, Vol(mixers.soundGroup));
        Assert.Equal(0f, Vol(mixers.musicGroup));

        s.vibButtonClicked();
        Assert.Equal(0, MyGamePrefs.getViberation);
        Assert.True(looks[5].activeSelf);
        Assert.False(looks[4].activeSelf);
    }

    [Fact]
    public void OddStoredMusicValue_CountsAsOff_AndTheNextPressTurnsItOn()
    {
        // The setting counts as on when it is exactly 1. A value of 2 shows the off look and
        // mutes, and the press then stores 1 instead of toggling some other number.
        MyGamePrefs.getMusic = 2;
        var s = Settings(out var looks);
        _host.Step();
        Assert.True(looks[1].activeSelf);
        Assert.Equal(-80f, Vol(GameMixers.current.musicGroup));
        s.musicButtonClicked();
        Assert.Equal(1, MyGamePrefs.getMusic);
        Assert.Equal(0f, Vol(GameMixers.current.musicGroup));
    }

    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("  Bo  ", "Bo")]
    [InlineData("   ", "YOU")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    // Sixteen characters, not sixteen UTF-16 units: the old cut stored half of the ninth emoji.
    [InlineData("a\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "a\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600")]
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600")]
    [InlineData("Ev\u202Ee\tN\u0007", "EveN")]
    public void PlayerName_IsStoredTidy(string typed, string stored)
    {
        // The rows cover trimming, the fallback to "YOU" for a blank name, the cut at sixteen
        // characters, and the removal of characters that do not print. In the row with one letter
        // and eight emoji there are nine characters but 17 UTF-16 units, so it must be kept whole.
        var s = Settings(out _);
        _host.Step();
        s.updateName(typed);
        Assert.Equal(stored, MyGamePrefs.setInputFieldPlayerName);
    }

    [Fact]
    public void Links_OpenTheStorePageAndThePrivacyPage()
    {
        var s = Settings(out _);
        s.rateUsClciked();
        s.privacyClicked();
        // Compared as a full ordered list, so an extra or repeated page opening would fail as
        // well.
        Assert.Equal(new[] { s.storePagePrefix + s.applicationId, s.privacyPolicyUrl }, _clock.openedUrls);
    }
}
