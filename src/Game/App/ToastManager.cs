using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// One-line notices ("Low Coins") over whatever screen is up. Run-wide: the first one created lives
/// for the whole run, so the lobby and the match share it. Callers reach it through
/// <see cref="Instance"/> and skip the notice when there is none.
/// </summary>
public sealed class ToastManager : Behaviour
{
    /// <summary>How long a notice stays up, in game seconds.</summary>
    public const float ShowSeconds = 2.5f;

    public static ToastManager? Instance;

    /// <summary>The toast panel; hidden except while a notice is up.</summary>
    public SceneObject? toastbg;

    /// <summary>The notice's text.</summary>
    public Text? ToastText;

    protected override void Awake()
    {
        // Every scene that holds the toast panel brings a copy; only the first is ever used.
        if (!RunWide.Claim(ref Instance, this)) return;
        if (toastbg == null) Log.Warning($"ToastManager on '{name}' has no toast panel; notices will not show.");
        else if (transform.IsChildOf(toastbg.transform))
            Log.Error($"ToastManager on '{name}' sits inside its own toast panel; hiding the panel would stop its timer. Put the panel below the manager.");
        else toastbg.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows <paramref name="txt"/> at once. Notices are neither queued nor cancelled: a later one
    /// replaces the text, and each call hides the panel 2.5 s of game time after its own start.
    /// </summary>
    public void ShowToast(string txt)
    {
        if (ToastText != null) ToastText.text = txt ?? "";
        if (toastbg == null) return;
        StartCoroutine(ShowSequence());
    }

    private IEnumerator ShowSequence()
    {
        toastbg!.SetActive(true);
        // Game time on purpose: a notice raised over a paused match stays until play resumes.
        yield return Wait.Seconds(ShowSeconds);
        if (toastbg != null) toastbg.SetActive(false);
    }
}
