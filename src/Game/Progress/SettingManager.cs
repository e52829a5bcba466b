using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Progress;

/// <summary>
/// The settings screen: music, sound and vibration switches, the in-match name, and the store and
/// privacy links. Vibration is only stored and shown: the desktop has nothing to vibrate.
/// </summary>
public sealed class SettingManager : Behaviour
{
    public SceneObject? musicOn;
    public SceneObject? musicOff;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? viberaOn;
    public SceneObject? viberaOff;

    // Settings of the build.
    public string storePagePrefix = "https://store.sinkhole.example/app/";
    public string applicationId = "sinkhole.desktop";
    public string privacyPolicyUrl = "https://sinkhole.example/privacy";

    protected override void Start()
    {
        updateSetting();
        updateName(MyGamePrefs.setInputFieldPlayerName);
    }

    public void updateSetting()
    {
        bool music = MyGamePrefs.getMusic == 1;
        bool sound = MyGamePrefs.getSound == 1;
        bool vib = MyGamePrefs.getViberation == 1;
        Show(musicOn, musicOff, music);
        Show(soundOn, soundOff, sound);
        Show(viberaOn, viberaOff, vib);
        // The world's mixers carry every scene's sound; the managers' own groups are set too, should a scene route elsewhere.
        var mixers = GameMixers.current;
        GameMixers.SetVolume(mixers.musicGroup, music);
        GameMixers.SetVolume(mixers.soundGroup, sound);
        GameMixers.ApplySavedSettings();
    }

    private static void Show(SceneObject? on, SceneObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    private static int Flip(int saved) => saved == 1 ? 0 : 1;

    public void musicButtonClicked()
    {
        MyGamePrefs.getMusic = Flip(MyGamePrefs.getMusic);
        updateSetting();
    }

    public void soundButtonClicked()
    {
        MyGamePrefs.getSound = Flip(MyGamePrefs.getSound);
        updateSetting();
    }

    public void vibButtonClicked()
    {
        MyGamePrefs.getViberation = Flip(MyGamePrefs.getViberation);
        updateSetting();
    }

    /// <summary>Longest name that still fits the label over a hole.</summary>
    public const int MaxNameLength = 16;

    /// <summary>
    /// Stores the in-match name; a blank name keeps the previous one so the hole is never nameless,
    /// and a long one is cut to what the label over the hole can show.
    /// </summary>
    public void updateName(string name)
    {
        // Cut by whole characters: a cut inside an emoji would store half of it, which no font can draw.
        var trimmed = TextElements.Clean(name).Trim();
        trimmed = TextElements.Truncate(trimmed, MaxNameLength).TrimEnd();
        if (trimmed.Length == 0) trimmed = MyGamePrefs.setInputFieldPlayerName;
        if (trimmed.Trim().Length == 0) trimmed = "YOU";
        MyGamePrefs.setInputFieldPlayerName = trimmed;
    }

    public void rateUsClciked() => DeviceClock.current.OpenUrl(storePagePrefix + applicationId);

    public void privacyClicked() => DeviceClock.current.OpenUrl(privacyPolicyUrl);
}
