using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

// The small notice and reward panels any screen may raise; they live under the run-wide manager.
public sealed partial class GameManager
{
    /// <summary>Where an offer panel waits, out of sight above the screen.</summary>
    public const float OfferPanelHiddenY = 4000f;

    public CanvasGroup? notEnoughCoins;
    public CanvasGroup? adPanelParent;
    public RectTransform? adPanel;
    public CanvasGroup? skipAdPanelParent;
    public RectTransform? skipAdPanel;
    public SceneObject? unlockItemPanel;
    public Image? unlockItemImage;
    public Image? trailImage;
    public SceneObject? rewardPanel;
    public Text? rewardText;
    public SceneObject? rewardGemsPanel;
    public Text? rewardGemText;

    /// <summary>Pops the not-enough-coins notice up, holds it, then fades it out.</summary>
    public void showNotEnoughCoins()
    {
        var notice = notEnoughCoins;
        if (notice == null) return;
        notice.sceneObject.SetActive(true);
        notice.DOKill();
        notice.transform.DOKill();
        notice.transform.localScale = Vector3.Zero;
        notice.alpha = 1f;
        notice.transform.DOScale(1f, 0.5f).SetEase(Ease.InOutElastic)
            .OnComplete(() => notice.DOFade(0f, 0.4f).SetDelay(1.5f).SetEase(Ease.Linear));
    }

    /// <summary>Shows how many coins were granted.</summary>
    public void showGrantedRewardPanel(int val)
    {
        if (rewardText != null) rewardText.text = StringFormatNumber.FormatNumberAbbreviated(val);
        if (rewardPanel != null) rewardPanel.SetActive(true);
    }

    /// <summary>Shows how many gems were granted.</summary>
    public void showGrantedGemsRewardPanel(int val)
    {
        if (rewardGemText != null) rewardGemText.text = StringFormatNumber.FormatNumberAbbreviated(val);
        if (rewardGemsPanel != null) rewardGemsPanel.SetActive(true);
    }

    /// <summary>The coin offer's reward: the coins, then the offer slides away.</summary>
    public void giveFreeCoinsReward(int coins)
    {
        MyGamePrefs.addCoins(coins);
        MyGamePrefs.Save();
        if (MenuUIManager.instance != null) MenuUIManager.instance.updateCoins();
        closeAdPanel();
    }

    public void showAdPanel() => SlideIn(adPanelParent, adPanel);

    public void closeAdPanel() => SlideOut(adPanelParent, adPanel);

    public void showSkipLevelAdPanel() => SlideIn(skipAdPanelParent, skipAdPanel);

    public void closeSkipLevelAdPanel() => SlideOut(skipAdPanelParent, skipAdPanel);

    /// <summary>Asks for the skip-level video.</summary>
    public void skipAdButtonCalled() => ShowRewardedAd(giveSkipLevelReward);

    /// <summary>
    /// The skip-level reward: the player is moved on to the next level (the first again past the end of
    /// the list, as after a win), and the offer closes. Nothing else is granted.
    /// </summary>
    public void giveSkipLevelReward()
    {
        int count = levelNumberManager != null ? levelNumberManager.levels.Count : 0;
        int index = MyGamePrefs.getSelectedLevel();
        MyGamePrefs.setSelectedLevel(index + 1 < count ? index + 1 : 0);
        MyGamePrefs.Save();
        if (MenuUIManager.instance != null) MenuUIManager.instance.updateLevelText();
        closeSkipLevelAdPanel();
    }

    /// <summary>Shows the item-unlocked panel with the item's picture (on the trail picture for a trail).</summary>
    public void unlockItem(Sprite? unlock, int idnes, bool isTrail)
    {
        if (isTrail)
        {
            if (unlockItemImage != null) unlockItemImage.sceneObject.SetActive(false);
            if (trailImage != null) trailImage.sprite = unlock;
        }
        else if (unlockItemImage != null)
        {
            unlockItemImage.sceneObject.SetActive(true);
            unlockItemImage.sprite = unlock;
        }
        if (unlockItemPanel == null) return;
        var child = unlockItemPanel.transform.childCount > 0 ? unlockItemPanel.transform.GetChild(0) : null;
        if (child != null)
        {
            child.DOKill();
            child.localScale = Vector3.Zero;
        }
        unlockItemPanel.SetActive(true);
        if (child != null) child.DOScale(1f, 0.5f).SetEase(Ease.InOutBounce);
    }

    private static void SlideIn(CanvasGroup? parent, RectTransform? panel)
    {
        if (parent != null)
        {
            parent.interactable = true;
            parent.blocksRaycasts = true;
        }
        if (panel == null) return;
        panel.DOKill();
        var p = panel.anchoredPosition;
        panel.anchoredPosition = new Vector2(p.X, OfferPanelHiddenY);
        if (parent != null) parent.sceneObject.SetActive(true);
        panel.sceneObject.SetActive(true);
        panel.DOAnchorPosY(0f, 0.4f).SetEase(Ease.InOutBounce);
    }

    private static void SlideOut(CanvasGroup? parent, RectTransform? panel)
    {
        if (parent != null)
        {
            parent.interactable = false;
            parent.blocksRaycasts = false;
        }
        if (panel == null)
        {
            if (parent != null) parent.sceneObject.SetActive(false);
            return;
        }
        panel.DOKill();
        panel.DOAnchorPosY(OfferPanelHiddenY, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            panel.sceneObject.SetActive(false);
            if (parent != null) parent.sceneObject.SetActive(false);
        });
    }
}
