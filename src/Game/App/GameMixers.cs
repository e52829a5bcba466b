using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.App;

/// <summary>
/// The two mixers of the game, one for music and one for effects, each exposing its volume as "vol"
/// in decibels, so the music and sound settings act independently. One pair per world, shared by
/// every scene's sound managers.
/// </summary>
public sealed class GameMixers : WorldSystem
{
    public const string VolumeParameter = "vol";
    public const float OnDb = 0f;
    public const float OffDb = -80f;

    public readonly AudioMixer music = new("Music");
    public readonly AudioMixer effects = new("SFX");
    private bool _applied;

    public GameMixers()
    {
        music.ExposeVolume(VolumeParameter, music.master);
        effects.ExposeVolume(VolumeParameter, effects.master);
    }

    public AudioMixerGroup musicGroup => music.master;
    public AudioMixerGroup soundGroup => effects.master;

    /// <summary>The current world's mixers; on first use they take the saved music and sound settings.</summary>
    public static GameMixers current
    {
        get
        {
            var m = World.Current.GetSystem<GameMixers>();
            if (!m._applied)
            {
                m._applied = true;
                SetVolume(m.musicGroup, MyGamePrefs.getMusic == 1);
                SetVolume(m.soundGroup, MyGamePrefs.getSound == 1);
            }
            return m;
        }
    }

    /// <summary>0 dB when on, -80 dB (silent) when off, on the mixer the group belongs to.</summary>
    public static void SetVolume(AudioMixerGroup? group, bool on) => group?.audioMixer.SetFloat(VolumeParameter, on ? OnDb : OffDb);

    /// <summary>
    /// Applies the saved music and sound settings ("music", "sound": 1 on, anything else off) to the
    /// groups of whichever sound managers exist; the settings screen calls this at start and on every switch.
    /// </summary>
    public static void ApplySavedSettings()
    {
        bool musicOn = MyGamePrefs.getMusic == 1;
        bool soundOn = MyGamePrefs.getSound == 1;
        if (AudioManager.instance != null)
        {
            SetVolume(AudioManager.instance.musicGroup, musicOn);
            SetVolume(AudioManager.instance.soundGroup, soundOn);
        }
        if (SoundsManager.instance != null)
        {
            SetVolume(SoundsManager.instance.musicGroup, musicOn);
            SetVolume(SoundsManager.instance.soundGroup, soundOn);
        }
    }
}
