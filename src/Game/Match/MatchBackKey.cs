using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Match;

/// <summary>
/// The back key in a match: while the match runs it opens the pause menu; in the pause menu it resumes, on the
/// rating question it says later; while a question about the match is up (the break offer, a power-up refill,
/// the revive offer and fail board, the level-end reward) it waits for the player's answer.
/// </summary>
public sealed class MatchBackKey : Behaviour
{
    public GameplayUiManager? ui;
    public GameplayManager? director;

    protected override void Awake()
    {
        if (ui == null) return;
        Back(ui.pausePanel, "Card/ResumeButton");
        Back(ui.rateUsPanel, "Card/LaterButton");
        foreach (var panel in new[] { ui.failPanel, ui.failPanel1, ui.compPanel, ui.sizeIncreasePanel, ui.magnetPanel, ui.campusPanel, ui.freezePanel, ui.transform.Find("BreakOffer")?.sceneObject })
            if (panel != null) panel.AddComponent<BackPanel>(b => b.mustAnswer = true);
    }

    protected override void Start() => BackStack.SetFallback(this, Pause);

    protected override void OnDestroy() => BackStack.ClearFallback(this);

    private static void Back(SceneObject? panel, string closePath)
    {
        if (panel == null) return;
        var close = panel.transform.Find(closePath)?.sceneObject.GetComponent<Button>();
        panel.AddComponent<BackPanel>(b => b.backButton = close);
    }

    private void Pause()
    {
        if (ui == null || director == null) return;
        // Before the first tap, after the end and during the break offer there is nothing to pause.
        if (!director.isStarted || director.isFail || ui.isGamePaused) return;
        if (ui.pausePanel != null && ui.pausePanel.activeSelf) return;
        ui.StopGame();
    }
}
