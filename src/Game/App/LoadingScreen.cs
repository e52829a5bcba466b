using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>The loading screen of one load: its bar and percentage follow the loader's progress.</summary>
public sealed class LoadingScreen : Behaviour
{
    public Image? fill;
    public Text? percent;

    /// <summary>The progress last shown, 0 to 1.</summary>
    public float shown { get; private set; }

    public void SetProgress(float value)
    {
        shown = Math.Clamp(value, 0f, 1f);
        if (fill != null) fill.fillAmount = shown;
        if (percent != null) percent.text = ((int)MathF.Floor(shown * 100f + 0.0001f)).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
