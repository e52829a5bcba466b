using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>One mode's button: an unlocked look with its name, or a locked look with the progress towards it.</summary>
public sealed class ModesButtonBehaviour : Behaviour
{
    public ModeInfo modeInfo = new();
    public SceneObject? unlockedObject;
    public Text? itemText;
    public SceneObject? lockedObject;
    public Text? unlockAtLevelText;
    public Text? textNameText;
    public Slider? fillSlider;
    public Text? fillSliderText;

    public void activeUnlock()
    {
        lockedObject?.SetActive(false);
        unlockedObject?.SetActive(true);
        if (itemText != null) itemText.text = modeInfo.itemName ?? "";
    }

    public void activeLockedData(int level)
    {
        lockedObject?.SetActive(true);
        unlockedObject?.SetActive(false);
        if (unlockAtLevelText != null) unlockAtLevelText.text = "Unlock At Level " + modeInfo.unlockAtLevel;
        if (textNameText != null) textNameText.text = modeInfo.itemName ?? "";
        if (fillSlider != null)
        {
            // The bar counts the levels played towards the unlock, the same figure as the text beside it.
            fillSlider.wholeNumbers = false;
            fillSlider.minValue = 0f;
            fillSlider.maxValue = Math.Max(1, modeInfo.unlockAtLevel);
            fillSlider.value = level + 1;
        }
        if (fillSliderText != null) fillSliderText.text = (level + 1) + "/" + modeInfo.unlockAtLevel;
    }
}
