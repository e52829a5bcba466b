using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>
/// The modes list: modes unlock one after another as the level index grows. An unlock shows its panel
/// once and is remembered; it changes nothing else in the game.
/// </summary>
public sealed class ModesManager : Behaviour
{
    public static ModesManager? instance;

    /// <summary>The mode buttons; a mode's id is its position here.</summary>
    public List<ModesButtonBehaviour> modesButton = new();
    public SceneObject? modeUnlockPanel;
    public Text? unlockModeText;
    public Image? modeImage;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        MyGamePrefs.setModesBehaviour(0, 1);
        SetModes();
    }

    public void SetModes()
    {
        int level = MyGamePrefs.getSelectedLevel();
        for (int i = 0; i < modesButton.Count; i++)
        {
            var button = modesButton[i];
            if (button == null) continue;
            if (MyGamePrefs.getModesBehaviour(i) != 0)
            {
                Log.Info("Mode " + i + " is already unlocked.");
                button.activeUnlock();
                continue;
            }
            Log.Info("Mode " + i + " is locked by default.");
            button.activeLockedData(level);
            if (level >= button.modeInfo.unlockAtLevel)
            {
                Log.Info("Unlocking Mode " + i + " at Level " + level);
                MyGamePrefs.setModesBehaviour(i, 1);
                button.activeUnlock();
                checkData(button);
            }
        }
    }

    public void checkData(ModesButtonBehaviour unlocked)
    {
        if (unlockModeText != null) unlockModeText.text = unlocked.modeInfo.itemName ?? "";
        if (modeImage != null) modeImage.sprite = unlocked.modeInfo.mode;
        modeUnlockPanel?.SetActive(true);
    }
}
