using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>Marks a control whose clicks make the click sound (through whatever handler the scene's sound manager installed).</summary>
public sealed class ButtonSound : Behaviour
{
    public static Action? OnButtonClicked;

    protected override void Start()
    {
        var control = GetComponent<Button>();
        if (control == null)
        {
            Log.Warning($"ButtonSound on '{name}' has no button to listen to.");
            return;
        }
        control.onClick.AddListener(Clicked);
    }

    private static void Clicked() => OnButtonClicked?.Invoke();

    /// <summary>Puts the marker on every button under <paramref name="root"/> that lacks it (a screen built in code clicks as a whole).</summary>
    public static void MarkAll(SceneObject root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.GetComponent<ButtonSound>() == null) button.sceneObject.AddComponent<ButtonSound>();
    }
}
