using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Game.Progress;

/// <summary>
/// A lobby chest that fills with levels won and pays a fixed bundle once its goal is reached. The goal
/// is taken off the progress on payout, so surplus carries over. The state is read once, at the
/// chest's first frame: after a payout the chest stays shut until the next lobby visit.
/// </summary>
public abstract class ProgressChest : Behaviour
{
    public Image? fillerButton;
    public Slider? panelSlider;
    public Button? collectButton;
    public SceneObject? butonIndicator;
    public SceneObject? handSign;
    /// <summary>Key of the first-opening flag; the pointing hand shows until it is 1.</summary>
    public string goo;

    protected ProgressChest(string firstOpeningKey) => goo = firstOpeningKey;

    public abstract int goal { get; }
    protected abstract int progress { get; set; }
    protected abstract Text? label { get; }
    protected abstract SceneObject? rewardPanel { get; }
    /// <summary>Adds the chest's power-up stocks and coins to the saved state.</summary>
    protected abstract void PayBundle();

    protected override void Start() => checkOn();

    public void checkOn()
    {
        bool open = progress >= goal;
        if (collectButton != null)
        {
            collectButton.interactable = open;
            collectButton.onClick.RemoveAllListeners();
            if (open) collectButton.onClick.AddListener(openRewardPanel);
        }
        butonIndicator?.SetActive(open);
        handSign?.SetActive(open && PreferenceStore.current.GetInt(goo) == 0);
        updateUi();
    }

    public void updateUi()
    {
        float fraction = (float)progress / goal;
        if (fillerButton != null) fillerButton.fillAmount = fraction;
        if (panelSlider != null) panelSlider.value = fraction;
        if (label != null) label.text = progress + "/" + goal;
    }

    public void openRewardPanel()
    {
        rewardPanel?.SetActive(true);
        handSign?.SetActive(false);
        PreferenceStore.current.SetInt(goo, 1);
    }

    public void giveReward()
    {
        // A second tap while the panel closes must not pay twice: pay only what the saved progress allows.
        if (progress < goal) return;
        PayBundle();
        MyGamePrefs.Save();
        if (MenuUIManager.instance != null) MenuUIManager.instance.updateCoins();
        butonIndicator?.SetActive(false);
        var panel = rewardPanel;
        var rewinder = panel != null ? panel.GetComponent<ChildTweenRewinder>() : null;
        if (rewinder != null && rewinder.isActiveAndEnabled && rewinder.sortedAnimations is { Count: > 0 }) rewinder.SmoothRewind();
        else panel?.SetActive(false); // nothing to play backwards: close at once
        resetReward();
    }

    public void resetReward()
    {
        progress -= goal;
        MyGamePrefs.Save();
        if (collectButton != null) collectButton.interactable = false;
        updateUi();
    }
}
