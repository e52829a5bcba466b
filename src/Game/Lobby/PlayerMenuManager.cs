using System.Globalization;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The hole-skin screen: every skin as a button; owned skins are selected for the next matches, locked skins are
/// bought with coins, unlocked by a count of videos, or won in the 5,000-coin roulette. The selection is saved
/// under "selectedPlayer" and worn by the player's hole in the lobby and in every match.
/// </summary>
public sealed partial class PlayerMenuManager : Behaviour
{
    public static PlayerMenuManager? instance;

    public const int RoulettePrice = 5000;

    public SceneObject? TrimmerPanel;
    public ScrollView? TrimmerScroll;
    public List<ObjectButtonBehaviour> charButtons = new();

    /// <summary>The skin display: the lobby's hole model, which previews the skin on view.</summary>
    public SkinsManager? playerCharacters;

    public SceneObject? selectButton;
    public SceneObject? playButton;
    public SceneObject? buyButton;
    public SceneObject? adButtonFreeCoins;

    /// <summary>The video button of a skin offered for videos, with its count.</summary>
    public SceneObject? watchAdButton;
    public Button? unlockButton;
    public SceneObject? unlockRandomObj;
    public SceneObject? unlockRandomAllUnlocked;
    public Text? unlockAdText;
    public CanvasGroup? notEnoughCoins;
    public Text? notEnoughCoinsText;
    public CanvasGroup? footerCanvasGroup;
    public TweenAnimation? dotAnim;

    /// <summary>The name and price of the skin on view.</summary>
    public Text? viewNameText;

    /// <summary>The picture of the skin on view, and the price on the buy button.</summary>
    public Image? previewImage;
    public Text? previewPrice;

    public int previousPlayer;
    public int currentItemIndex;
    public ObjectDetail selectedObject = new();
    public int tempCurrentLockedPlayerTrimmer = -1;
    public int tempPrevLockedPlayerTrimmer = -1;

    private static PlayerProfile[] Skins
        => GameManager.instance != null && GameManager.instance.playerData != null
            ? GameManager.instance.playerData.playerProfile
            : GameContent.Shipped.playerData.playerProfile;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private bool _started;

    // The screen opens on the selected skin every time; leaving it puts the selected skin back on the display.
    protected override void OnEnable()
    {
        if (!_started) return;
        openTrimmerPanel();
        updateUnlockRandom();
    }

    protected override void OnDisable()
    {
        if (_started && !isRouletteRunning) backButtonPressed();
    }

    protected override void Start()
    {
        _started = true;
        // Skin 0 of every category is always owned.
        MyGamePrefs.setOwnPlayer(0, 1);
        MyGamePrefs.setOwnColorPlayer(0, 1);
        MyGamePrefs.setOwnScissersPlayer(0, 1);
        setTrimmerObjectButton();
        previousPlayer = SelectedIndex();
        openTrimmerPanel();
        updateUnlockRandom();
    }

    /// <summary>The saved selection, or skin 0 when the saved index is past the catalog or not owned.</summary>
    private int SelectedIndex()
    {
        int s = MyGamePrefs.getSelectedPlayer;
        if (s < 0 || s >= charButtons.Count || s >= Skins.Length || !IsOwned(s))
        {
            s = 0;
            MyGamePrefs.getSelectedPlayer = 0;
        }
        return s;
    }

    private static bool IsOwned(int index) => index == 0 || MyGamePrefs.getOwnPlayer(index) != 0;

    /// <summary>A skin is offered for videos while it is locked and its entry asks for videos.</summary>
    private static bool OfferedForVideos(int index) => Skins[index].directWatchAd && !IsOwned(index);

    public void setTrimmerObjectButton()
    {
        var skins = Skins;
        int selected = MyGamePrefs.getSelectedPlayer;
        for (int i = 0; i < charButtons.Count && i < skins.Length; i++)
        {
            var entry = skins[i];
            SkinLooks.AskIcon(entry);
            var detail = new ObjectDetail
            {
                type = OBJECTTYPE.Trimmer,
                objectIndex = i,
                objectPrice = entry.playerPrice,
                useDiamond = entry.useDiamond,
                diamondprice = entry.diamondPrice,
                _name = entry.pName,
                watchAd = OfferedForVideos(i),
            };
            int look;
            if (i == selected && IsOwned(i))
            {
                look = ObjectButtonBehaviour.Selected;
                detail.isUnlocked = true;
            }
            else if (IsOwned(i))
            {
                look = ObjectButtonBehaviour.Select;
                detail.isUnlocked = true;
            }
            else
            {
                look = ObjectButtonBehaviour.Locked;
            }
            var d = detail;
            charButtons[i].setValues(look, entry.playerSprite, () => setPlayerTrimmer(d), buyButtonClicked, d);
        }
    }

    public void openTrimmerShop() => openTrimmerPanel();

    public void openTrimmerPanel()
    {
        TrimmerPanel?.SetActive(true);
        int selected = SelectedIndex();
        if (selected < charButtons.Count) setPlayerTrimmer(charButtons[selected].objectDetail);
        if (TrimmerScroll != null) StartCoroutine(ScrollToTop());
    }

    private System.Collections.IEnumerator ScrollToTop()
    {
        yield return Wait.Seconds(0.5f);
        var view = TrimmerScroll!;
        Tweening.To(() => view.verticalNormalizedPosition, v => view.verticalNormalizedPosition = v, 1f, 0.1f).SetTarget(view);
    }

    /// <summary>Looks of every button from the saved ownership; owned buttons other than the selected one become select buttons.</summary>
    public void UpdatePLayerButtons()
    {
        int selected = MyGamePrefs.getSelectedPlayer;
        for (int i = 0; i < charButtons.Count; i++)
        {
            var b = charButtons[i];
            if (!IsOwned(i))
            {
                b.objectDetail.watchAd = i < Skins.Length && OfferedForVideos(i);
                b.setLockedImages();
            }
            else if (i != selected)
            {
                b.setSelectImages();
                if (!b.objectDetail.isUnlocked || b.look != ObjectButtonBehaviour.Select) b.giveSpecialReward();
            }
            else if (!b.objectDetail.isUnlocked)
            {
                b.giveSpecialReward();
                b.setSelectedImages();
            }
        }
    }

    /// <summary>Views the skin of <paramref name="det"/>: the action of every skin button.</summary>
    public void setPlayerTrimmer(ObjectDetail det)
    {
        int idx = det.objectIndex;
        if (idx < 0 || idx >= charButtons.Count || idx >= Skins.Length) return;
        if (dotAnim != null)
        {
            dotAnim.DORestartById("0");
            dotAnim.DORestartById("1");
        }
        UpdatePLayerButtons();
        int selected = MyGamePrefs.getSelectedPlayer;
        if (IsOwned(idx))
        {
            if (previousPlayer >= 0 && previousPlayer < charButtons.Count && IsOwned(previousPlayer)) charButtons[previousPlayer].setSelectImages();
            if (idx != selected && previousPlayer == selected)
            {
                // A tap on an owned skin selects it at once, unless a locked skin was viewed in between.
                MyGamePrefs.getSelectedPlayer = idx;
                selected = idx;
            }
            if (selected < charButtons.Count && selected != idx) charButtons[selected].setSelectedImages();
            charButtons[idx].setSelectedImages();
            bool isSelected = idx == selected;
            selectButton?.SetActive(!isSelected);
            playButton?.SetActive(isSelected);
            buyButton?.SetActive(false);
            watchAdButton?.SetActive(false);
            adButtonFreeCoins?.SetActive(true);
            if (tempPrevLockedPlayerTrimmer >= 0 && tempPrevLockedPlayerTrimmer < charButtons.Count) charButtons[tempPrevLockedPlayerTrimmer].setLockedImages();
            tempPrevLockedPlayerTrimmer = -1;
            tempCurrentLockedPlayerTrimmer = -1;
        }
        else
        {
            tempCurrentLockedPlayerTrimmer = idx;
            if (tempPrevLockedPlayerTrimmer >= 0 && tempPrevLockedPlayerTrimmer < charButtons.Count) charButtons[tempPrevLockedPlayerTrimmer].setLockedImages();
            charButtons[idx].setLockedSelectedImages();
            tempPrevLockedPlayerTrimmer = idx;
            if (selected >= 0 && selected < charButtons.Count) charButtons[selected].setSelectedImages();
            bool video = OfferedForVideos(idx);
            buyButton?.SetActive(!video);
            watchAdButton?.SetActive(video);
            if (video) ShowVideoCount(idx);
            selectButton?.SetActive(false);
            playButton?.SetActive(false);
        }
        previousPlayer = idx;
        currentItemIndex = idx;
        selectedObject.type = OBJECTTYPE.Trimmer;
        selectedObject.objectIndex = idx;
        playerCharacters?.setSkins(idx);
        ShowViewName(idx);
    }

    private void ShowViewName(int idx)
    {
        var skin = Skins[idx];
        if (viewNameText != null) viewNameText.text = skin.pName;
        if (previewPrice != null) previewPrice.text = StringFormatNumber.FormatNumberAbbreviated(skin.playerPrice);
        if (previewImage != null)
        {
            SpriteByName.Show(previewImage, skin.playerSprite);
        }
    }

    private void ShowVideoCount(int idx)
    {
        if (unlockAdText == null) return;
        unlockAdText.text = MyGamePrefs.getPlayerTrimmerAd(idx).ToString(CultureInfo.InvariantCulture) + "/"
            + Skins[idx].watchAdUnlock.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Selects the skin on view; bound to the select button.</summary>
    public void setSelectItem()
    {
        if (!IsOwned(previousPlayer)) return;
        selectButton?.SetActive(false);
        buyButton?.SetActive(false);
        playButton?.SetActive(true);
        adButtonFreeCoins?.SetActive(true);
        int old = MyGamePrefs.getSelectedPlayer;
        if (old >= 0 && old < charButtons.Count) charButtons[old].setSelectImages();
        MyGamePrefs.getSelectedPlayer = previousPlayer;
        charButtons[previousPlayer].setSelectedImages();
        if (tempPrevLockedPlayerTrimmer >= 0 && tempPrevLockedPlayerTrimmer < charButtons.Count) charButtons[tempPrevLockedPlayerTrimmer].setLockedImages();
        tempPrevLockedPlayerTrimmer = -1;
        tempCurrentLockedPlayerTrimmer = -1;
        playerCharacters?.setSkins(previousPlayer);
        MyGamePrefs.Save();
    }

    /// <summary>
    /// Buys the skin on view with coins; bound to the buy button and run by a tap on a locked skin. A skin that is
    /// owned already, or offered only for videos, costs nothing and changes nothing.
    /// </summary>
    public void buyButtonClicked()
    {
        if (selectedObject.type != OBJECTTYPE.Trimmer) return;
        int idx = currentItemIndex;
        if (idx < 0 || idx >= Skins.Length || IsOwned(idx) || OfferedForVideos(idx)) return;
        Purchase(idx);
    }

    private void Purchase(int idx)
    {
        int price = Skins[idx].playerPrice;
        if (!MyGamePrefs.canBuyItem(price))
        {
            showNotEnoughCoins("NOT ENOUGH COINS");
            if (idx < charButtons.Count) charButtons[idx].Rearm();
            return;
        }
        MyGamePrefs.setOwnPlayer(idx, 1);
        MyGamePrefs.subCoins(price);
        MyGamePrefs.Save();
        CurrencyDisplays.RefreshCoins();
        tempPrevLockedPlayerTrimmer = -1;
        if (idx < charButtons.Count) charButtons[idx].buyButtonCalled();
        MyGamePrefs.addPlayerTrimmerAd(idx, 1);
        UpdatePLayerButtons();
        // Bought, not selected: the select button now offers it.
        if (idx == previousPlayer)
        {
            buyButton?.SetActive(false);
            watchAdButton?.SetActive(false);
            selectButton?.SetActive(true);
            if (idx < charButtons.Count) charButtons[idx].setSelectedImages();
            ShowViewName(idx);
        }
    }

    /// <summary>Counts one watched video for the skin on view.</summary>
    public void unlockAdWatched() => unlockAdWatched(previousPlayer);

    /// <summary>Counts one watched video for <paramref name="idx"/>; the last one needed unlocks it at no net cost.</summary>
    public void unlockAdWatched(int idx)
    {
        if (idx < 0 || idx >= Skins.Length || IsOwned(idx)) return;
        MyGamePrefs.addPlayerTrimmerAd(idx, 1);
        int count = MyGamePrefs.getPlayerTrimmerAd(idx);
        var entry = Skins[idx];
        if (count < entry.watchAdUnlock)
        {
            MyGamePrefs.Save();
            if (idx == previousPlayer) ShowVideoCount(idx);
            return;
        }
        // The price is added and taken back, so the skin is unlocked at no net cost.
        MyGamePrefs.addCoins(entry.playerPrice);
        int before = currentItemIndex;
        currentItemIndex = idx;
        Purchase(idx);
        currentItemIndex = before;
    }

    /// <summary>Puts the selected skin back on the display when the screen is left.</summary>
    public void backButtonPressed()
    {
        int selected = MyGamePrefs.getSelectedPlayer;
        playerCharacters?.setSkins(selected);
        MenuManager.instance?.playerSkinManager?.setSkins(selected);
    }

    /// <summary>The shop's own notice: pops up, holds, fades out.</summary>
    public void showNotEnoughCoins(string val)
    {
        if (notEnoughCoinsText != null) notEnoughCoinsText.text = val;
        var notice = notEnoughCoins;
        if (notice == null)
        {
            ToastManager.Instance?.ShowToast(val);
            return;
        }
        notice.sceneObject.SetActive(true);
        notice.DOKill();
        notice.transform.DOKill();
        notice.alpha = 1f;
        notice.blocksRaycasts = false;
        notice.transform.localScale = Vector3.Zero;
        notice.transform.DOScale(1f, 0.5f).SetEase(Ease.InOutElastic)
            .OnComplete(() => notice.DOFade(0f, 0.4f).SetDelay(1.5f));
    }
}
