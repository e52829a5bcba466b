using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>
/// The lobby's way out: its quit control and the back key on the lobby's main screen open the question, and
/// Quit closes the game (the host saves on its way out).
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    public SceneObject? dialog;

    protected override void Awake()
    {
        if (dialog != null) dialog.SetActive(false);
    }

    // The lobby's main screen is what is left when no panel is open: there the back key asks to quit.
    protected override void Start() => BackStack.SetFallback(this, Show);

    protected override void OnDestroy() => BackStack.ClearFallback(this);

    public bool isShowing => dialog != null && dialog.activeSelf;

    public void Show()
    {
        if (dialog != null) dialog.SetActive(true);
    }

    public void Stay()
    {
        if (dialog != null) dialog.SetActive(false);
    }

    public void Quit()
    {
        Log.Info("Quit from the lobby.");
        Sinkhole.Engine.Hosting.Platform.current.Quit();
    }
}
