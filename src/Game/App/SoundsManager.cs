/*
 * Ties the static button-click callback and player-movement event to audio sources assigned from
 * outside, from Awake until OnDestroy unhooks them.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.App;

/// <summary>Plays the click of every control marked with <see cref="ButtonSound"/>, the random-unlock tick and the movement loop.</summary>
public sealed class SoundsManager : Behaviour
{
    public static SoundsManager? instance;

    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? soundGroup;

    public AudioSource? buttonSound;
    public AudioSource? moveLoopSound;
    public AudioSource? randomClick;

    /// <summary>
    /// Kept so OnDestroy can tell whether the click slot still holds this manager's own delegate.
    /// </summary>
    private Action? _clickHandler;

    protected override void Awake()
    {
        instance = this;
        _clickHandler = PlayButtonSound;
        // Plain assignment replaces any earlier handler, so the latest manager to wake answers
        // clicks, whereas the movement event gains a subscriber.
        ButtonSound.OnButtonClicked = _clickHandler;
        PlayerController.OnPlayerMovementChanged += ManageMoveLoopSound;
    }

    protected override void OnDestroy()
    {
        PlayerController.OnPlayerMovementChanged -= ManageMoveLoopSound;
        // If a later manager has taken the slot, its handler stays; the instance check below
        // follows the same rule.
        if (_clickHandler != null && ButtonSound.OnButtonClicked == _clickHandler) ButtonSound.OnButtonClicked = null;
        if (instance == this) instance = null;
    }

    public void PlayButtonSound()
    {
        if (buttonSound != null) buttonSound.Play();
    }

    public void ManageMoveLoopSound(bool playerIsMoving)
    {
        if (moveLoopSound == null) return;
        if (playerIsMoving) moveLoopSound.Play();
        else moveLoopSound.Stop();
    }
}
