using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>
/// The match's sound slots: music, swallow sounds, pickups and the loops of the running effects.
/// Callers start the slots they need; the manager only picks random list members and keeps the
/// pedestrians' and cars' sounds from overlapping themselves.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? soundGroup;

    public AudioSource? button;
    public AudioSource? gameplaAudio;
    public AudioSource? eatAi;
    public AudioSource? playerScaleUp;
    public AudioSource? playerMoveAudio;
    public List<AudioSource> eatSomething = new();
    public List<AudioSource> carAudioClips = new();
    public List<AudioSource> policeCarAudioClip = new();
    public List<AudioSource> femaleAudioClips = new();
    public List<AudioSource> maleAudioClips = new();
    public AudioSource? speedPick;
    public AudioSource? magnetPick;
    public AudioSource? shieldPick;
    public AudioSource? shrinkPick;
    public AudioSource? magnetPickLoop;
    public AudioSource? shrinkPickLoop;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (gameplaAudio != null) gameplaAudio.Play();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void playButton()
    {
        if (button != null) button.Play();
    }

    /// <summary>One random swallow sound; a member already playing restarts.</summary>
    public void playRandomAte()
    {
        if (eatSomething.Count == 0) return;
        var s = eatSomething[Rng.Range(0, eatSomething.Count)];
        if (s != null) s.Play();
    }

    /// <summary>
    /// The overlap guard of a car or pedestrian: silent while the member it last started still plays,
    /// otherwise starts a random member and remembers it. False when nothing was started.
    /// </summary>
    public static bool PlayWithoutOverlap(Func<AudioManager, List<AudioSource>> listOf, ref int lastIndex)
    {
        var manager = instance;
        if (manager == null) return false;
        var list = listOf(manager);
        if (list.Count == 0) return false;
        if ((uint)lastIndex < (uint)list.Count && list[lastIndex] != null && list[lastIndex].isPlaying) return false;
        lastIndex = Rng.Range(0, list.Count);
        var s = list[lastIndex];
        if (s == null) return false;
        s.Play();
        return true;
    }
}
