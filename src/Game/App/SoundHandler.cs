/*
 * Plays single clips through one audio source, reached through a static instance that the first
 * component claims in Awake. Start settles which source is used, and the public methods each hand
 * one clip field to it, nearly all by way of Shot.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>A run-wide one-shot player (the character shop's clicks and the scenes' jingles); the first one lives for the whole run.</summary>
public sealed class SoundHandler : Behaviour
{
    public static SoundHandler? instance;

    public AudioSource? effectsource;
    public AudioClip? clicksound;
    public AudioClip? cashpickup;
    public AudioClip? glassbreak;
    public AudioClip? waterdrown;
    public AudioClip? levelcomplete;
    public AudioClip? levelcompletescreen;
    public AudioClip? LevelFailed;
    public AudioClip? hitbump;
    public AudioClip? down;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref instance, this)) return;
    }

    protected override void Start()
    {
        // A source assigned beforehand wins; the object's own component is looked up only when
        // none was set.
        if (effectsource != null) return;
        effectsource = GetComponent<AudioSource>();
        if (effectsource == null) Log.Error($"SoundHandler on '{name}' has no sound source; its sounds stay silent.");
    }

    protected override void OnDestroy()
    {
        // A duplicate that is destroyed must not clear the reference to the handler that holds the
        // claim.
        if (instance == this) instance = null;
    }

    public void Click()
    {
        // Unlike Shot, which stays quiet, a missing source is logged here.
        if (effectsource == null)
        {
            Log.Warning("Effect Source is null, cannot play sound.");
            return;
        }
        effectsource.PlayOneShot(clicksound);
    }

    public void CashPick() => Shot(cashpickup);
    public void PlayGlassBreak() => Shot(glassbreak);
    public void PlayWaterDrown() => Shot(waterdrown);
    public void LevelCompleteSound() => Shot(levelcomplete, 0.5f);
    public void LevelCompleteScreen() => Shot(levelcompletescreen);
    public void LevelFailedScreen() => Shot(LevelFailed);
    public void HitPlayerSound() => Shot(hitbump);
    public void DownSound() => Shot(down);

    /// <summary>
    /// A missing source or clip makes the call do nothing, so clips may be left unassigned.
    /// </summary>
    private void Shot(AudioClip? clip, float volumeScale = 1f)
    {
        if (effectsource != null && clip != null) effectsource.PlayOneShot(clip, volumeScale);
    }
}
