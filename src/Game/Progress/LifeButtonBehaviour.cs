using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Game.Progress;

/// <summary>
/// The lobby's lives widget: the count or "FULL", the countdown to the next life, and the plus button
/// that opens the refill offer, whose coin and video buttons call the refills here.
/// </summary>
public sealed class LifeButtonBehaviour : Behaviour
{
    public const int RefillPrice = 900;

    public Text? lifeText;
    public Button? plusButton;
    public Text? timerText;
    /// <summary>The refill offer; hidden after a refill.</summary>
    public SceneObject? refillHeartPanel;
    /// <summary>Game time of the last refresh.</summary>
    public float lastUpdateTime;
    /// <summary>How far the count rises to make room for the countdown under it; with no countdown it sits centred.</summary>
    public float countLift = 12f;

    // The first frame already shows the right count and plus button, not the built defaults for a second.
    protected override void Start()
    {
        lastUpdateTime = Time.time;
        UpdateLifeUI();
    }

    protected override void Update()
    {
        if (Time.time - lastUpdateTime <= 1f) return;
        lastUpdateTime = Time.time;
        UpdateLifeUI();
    }

    public void UpdateLifeUI()
    {
        var lm = LifeManager.instance;
        // Without a keeper nothing limits play, so the widget reads full.
        int lives = lm != null ? lm.CurrentLives : LifeManager.maxLives;
        if (lives > 1)
        {
            if (lifeText != null) lifeText.text = "FULL";
            plusButton?.sceneObject.SetActive(false);
            if (timerText != null) timerText.text = "";
        }
        else
        {
            if (lifeText != null) lifeText.text = lives + "/" + LifeManager.maxLives;
            plusButton?.sceneObject.SetActive(true);
            var left = lm!.TimeUntilNextLife();
            if (left <= TimeSpan.Zero)
            {
                lm.RestoreLivesOnStart();
                if (timerText != null) timerText.text = "";
            }
            else if (timerText != null)
            {
                // Round up so the widget never reads 00:00 while a life is still pending.
                var shown = TimeSpan.FromSeconds(Math.Ceiling(left.TotalSeconds));
                timerText.text = string.Format("{0:D2}:{1:D2}", (int)shown.TotalMinutes, shown.Seconds);
            }
        }
        PlaceCount();
        lm?.UpdateLifeMaterial();
    }

    private void PlaceCount()
    {
        if (lifeText?.transform is not RectTransform rt) return;
        bool counting = timerText != null && !string.IsNullOrEmpty(timerText.text);
        rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, counting ? countLift : 0f);
    }

    public void fillHealthCash()
    {
        if (MyGamePrefs.getCoins() >= RefillPrice)
        {
            MyGamePrefs.subCoins(RefillPrice);
            MyGamePrefs.Save();
            if (MenuUIManager.instance != null) MenuUIManager.instance.updateCoins();
            LifeManager.instance?.fullHealth();
            HideOffer();
            UpdateLifeUI();
        }
        else ToastManager.Instance?.ShowToast("NOT ENOUGH COINS");
    }

    public void fillHealthAds()
    {
        GameManager.ShowRewardedAdOrGrant(() =>
        {
            LifeManager.instance?.fullHealth();
            HideOffer();
            if (this != null) UpdateLifeUI();
        });
    }

    // The offer may be the widget's own or the lobby's (the play control opens the lobby's when no life is left).
    private void HideOffer()
    {
        if (refillHeartPanel != null) refillHeartPanel.SetActive(false);
        var lobby = MenuUIManager.instance;
        if (lobby != null && lobby.refillHeartPanel != null) lobby.refillHeartPanel.SetActive(false);
    }
}
