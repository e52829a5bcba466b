using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Match;

/// <summary>
/// On a loss panel: opening it for a fresh loss starts the revive offer; the time-out panel opened again as the
/// fail board shows the board's buttons instead.
/// </summary>
public sealed class RevivePanel : Behaviour
{
    public ReviveUiManager? offer;
    public SceneObject? board;
    public bool byTime;

    protected override void OnEnable()
    {
        var director = GameplayManager.instance;
        bool showBoard = director != null && director.isShowingFailBoard;
        board?.SetActive(showBoard);
        if (offer == null) return;
        offer.sceneObject.SetActive(!showBoard);
        if (!showBoard) offer.startTimer(byTime);
    }
}
