using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.PowerUps;

/// <summary>One step marker of an upgrade row: lit once the step is reached, with the duration on the current step.</summary>
public sealed class UpgradeButtonBehaviour : Behaviour
{
    public SceneObject? highLighter;
    public Text? timeText;

    public void setVal(bool isActive, bool isTimeActive, int sec)
    {
        if (timeText != null)
        {
            timeText.text = sec.ToString(CultureInfo.InvariantCulture) + "s";
            timeText.sceneObject.SetActive(isTimeActive);
        }
        highLighter?.SetActive(isActive);
    }
}
