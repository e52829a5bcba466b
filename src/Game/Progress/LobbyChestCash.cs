using System.Collections;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Progress;

/// <summary>
/// The free-coins and free-gems panel: a chest springs up and opens, holding the matching video button.
/// Every lobby control that finds the player short of coins or gems opens it.
/// </summary>
public sealed class LobbyChestCash : Behaviour
{
    public static LobbyChestCash? instance;

    public SceneObject? rewardPanel;
    public Animator? anim;
    public string appear = "Appear";
    public string Open = "Open";
    public ParticleBurst? chestParticle;
    public SceneObject? freeCoinButton;
    public SceneObject? freeGemButton;

    private Coroutine? _sequence;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void playAnim(bool isCoin)
    {
        freeCoinButton?.SetActive(isCoin);
        freeGemButton?.SetActive(!isCoin);
        rewardPanel?.SetActive(true);
        // A second call restarts the show instead of running two at once.
        if (_sequence != null) StopCoroutine(_sequence);
        _sequence = StartCoroutine(ChestSequence());
    }

    private IEnumerator ChestSequence()
    {
        var chest = anim != null ? anim.sceneObject : null;
        if (anim != null)
        {
            anim.Rebind();
            chest!.SetActive(false);
            anim.SetTrigger(appear);
        }
        yield return Wait.Seconds(0.5f);
        chest?.SetActive(true);
        yield return Wait.Seconds(2f);
        if (anim != null) anim.SetTrigger(Open);
        yield return Wait.Seconds(0.5f);
        chestParticle?.Play();
        _sequence = null;
    }
}
