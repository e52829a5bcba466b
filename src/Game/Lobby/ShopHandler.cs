using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The character shop: a second view of the hole skins on the hole-skin screen, with a row of character buttons, a
/// large preview and buy, select and play buttons. It reads and writes the same saved ownership and selection as
/// the skin list; a video gives 1,000 coins.
/// </summary>
public sealed class ShopHandler : Behaviour
{
    public static ShopHandler? instance;

    /// <summary>Set while the hole-skin screen is up.</summary>
    [ResetOnHostStart] public static bool IsFromShop;

    public const int VideoCoins = 1000;

    public List<MyReferences> AllPlayersBtn = new();
    /// <summary>Picture names by skin index.</summary>
    public List<string> playerImage = new();
    public Image? mainImage;

    /// <summary>The name of the character in the preview, and the buy button's label with its price.</summary>
    public Text? mainName;
    public Text? buyLabel;
    public SceneObject? buy;
    public SceneObject? select;
    public SceneObject? play;
    public int buyindex;
    public int CharacterId;
    public SceneObject? NotEnoughCoins;
    public Text? coins;
    public SceneObject? hint;
    public SceneObject? shop;
    public List<SceneObject> Others = new();
    public SceneObject? rotateCam;
    public float smoothSpeed = 1f;

    /// <summary>
    /// The ad service's switch: clear (or no service), a tap on an owned character selects it and offers play at
    /// once, since the lobby's play control leads through this screen.
    /// </summary>
    private static bool DisableHomeToPlayerSelection => AdsManager.Instance != null && AdsManager.Instance.DisableHomeToPlayerSelection;

    private static PlayerProfile[] Skins
        => GameManager.instance != null && GameManager.instance.playerData != null
            ? GameManager.instance.playerData.playerProfile
            : GameContent.Shipped.playerData.playerProfile;

    private static bool IsOwned(int index) => index == 0 || MyGamePrefs.getOwnPlayer(index) != 0;

    protected override void Awake()
    {
        instance = this;
        MyGamePrefs.setOwnPlayer(0, 1);
        if (AdsManager.Instance != null && AdsManager.Instance.disableallads1) shop?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        SetCharacter();
        CurrencyDisplays.RefreshCoins();
    }

    protected override void Start()
    {
        if (PreferenceStore.current.GetInt(MyGamePrefs.hint) == 1) hint?.SetActive(true);
    }

    private void updateButtons()
    {
        int selected = MyGamePrefs.getSelectedPlayer;
        foreach (var b in AllPlayersBtn)
        {
            b.Highlighter?.SetActive(false);
            bool owned = IsOwned(b.PrefId);
            Show(b.selectedObj, owned && b.PrefId == selected);
            Show(b.selectObj, owned && b.PrefId != selected);
            Show(b.lockedObj, !owned);
            b.BtnSelect?.SetActive(owned);
            b.BtnCoin?.SetActive(!owned);
        }
    }

    private static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    private void Highlight(int index)
    {
        if (index >= 0 && index < AllPlayersBtn.Count) AllPlayersBtn[index].Highlighter?.SetActive(true);
    }

    private void Preview(int index)
    {
        if (index >= 0 && index < Skins.Length)
        {
            if (mainName != null) mainName.text = Skins[index].pName;
            if (buyLabel != null) buyLabel.text = "Buy  " + StringFormatNumber.FormatNumberAbbreviated(Skins[index].playerPrice);
        }
        if (mainImage == null || index < 0 || index >= playerImage.Count) return;
        SpriteByName.Show(mainImage, playerImage[index]);
    }

    public void SetCharacter()
    {
        CharacterId = MyGamePrefs.getSelectedPlayer;
        buyindex = CharacterId;
        updateButtons();
        Highlight(CharacterId);
        for (int i = 0; i < AllPlayersBtn.Count && i < playerImage.Count; i++)
        {
            var image = AllPlayersBtn[i].buttonImage;
            if (image == null) continue;
            SpriteByName.Show(image, playerImage[i]);
        }
        Preview(CharacterId);
        bool owned = IsOwned(CharacterId);
        buy?.SetActive(!owned);
        select?.SetActive(false);
        play?.SetActive(owned);
    }

    public void SelectCharacter(MyReferences button)
    {
        buyindex = button.PrefId;
        int preview;
        if (IsOwned(buyindex))
        {
            MyGamePrefs.getSelectedPlayer = buyindex;
            MyGamePrefs.Save();
            updateButtons();
            Highlight(buyindex);
            select?.SetActive(true);
            buy?.SetActive(false);
            preview = buyindex;
            PlayerMenuManager.instance?.UpdatePLayerButtons();
        }
        else
        {
            updateButtons();
            Highlight(buyindex);
            select?.SetActive(false);
            buy?.SetActive(true);
            preview = buyindex;
        }
        Preview(preview);
        if (!DisableHomeToPlayerSelection && IsOwned(buyindex))
        {
            select?.SetActive(false);
            play?.SetActive(true);
        }
        else
        {
            play?.SetActive(false);
        }
        if (IsOwned(buyindex)) updatedPlayerInScene();
    }

    public void SelectCharacter()
    {
        if (buyindex >= 0 && buyindex < AllPlayersBtn.Count) SelectCharacter(AllPlayersBtn[buyindex]);
    }

    public void BuyCharacter()
    {
        if (buyindex >= 0 && buyindex < AllPlayersBtn.Count) UnlockCharacterWithCash(AllPlayersBtn[buyindex]);
    }

    /// <summary>Buys the button's character with coins: the balance is checked first, and an owned character is never charged again.</summary>
    public void UnlockCharacterWithCash(MyReferences button)
    {
        SoundHandler.instance?.Click();
        int index = button.PrefId;
        if (IsOwned(index))
        {
            SelectCharacter(button);
            return;
        }
        if (index < Skins.Length && Skins[index].directWatchAd)
        {
            // A video skin is unlocked by its videos in the skin list, never sold here for its zero price.
            ToastManager.Instance?.ShowToast("Watch videos to unlock it");
            return;
        }
        if (MyGamePrefs.canBuyItem(button.Price))
        {
            MyGamePrefs.subCoins(button.Price);
            MyGamePrefs.setOwnPlayer(index, 1);
            MyGamePrefs.getSelectedPlayer = index;
            MyGamePrefs.Save();
            CurrencyDisplays.RefreshCoins();
            GrantedPanels.Skin(index);
            SelectCharacter(button);
            PlayerMenuManager.instance?.UpdatePLayerButtons();
        }
        else
        {
            NotEnoughCoins?.SetActive(true);
            CancelInvoke(HideNotEnough);
            Invoke(HideNotEnough, 1f);
        }
    }

    private void HideNotEnough() => NotEnoughCoins?.SetActive(false);

    public void SelectSkin(int index)
    {
        SoundHandler.instance?.Click();
        buyindex = index;
        bool owned = index >= 0 && index < AllPlayersBtn.Count && IsOwned(AllPlayersBtn[index].PrefId);
        buy?.SetActive(!owned);
        select?.SetActive(owned);
        play?.SetActive(false);
        Preview(index);
    }

    /// <summary>1,000 coins for a watched video, paid half a second after the reward arrives.</summary>
    public void WatchVideo_Cash()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        // The pay-out runs on the run-wide manager, so leaving the screen during the wait loses nothing.
        gm.ShowRewardedAd(() => gm.StartCoroutine(PayVideoCash()));
    }

    private IEnumerator PayVideoCash()
    {
        yield return Wait.RealSeconds(0.5f);
        MyGamePrefs.addCoins(VideoCoins);
        MyGamePrefs.Save();
        var shopHandler = instance;
        if (shopHandler != null && shopHandler.coins != null)
            shopHandler.coins.text = StringFormatNumber.FormatNumberAbbreviated(MyGamePrefs.getCoins());
        CurrencyDisplays.RefreshCoins();
    }

    public void UnlockCharacterWithVideo(MyReferences button) => SoundHandler.instance?.Click();

    public void updatedPlayerInScene()
    {
        int selected = MyGamePrefs.getSelectedPlayer;
        Preview(selected);
        MenuManager.instance?.playerSkinManager?.setSkins(selected);
    }

    public void BackShop()
    {
        IsFromShop = false;
        SoundHandler.instance?.Click();
    }

    public void UniqueMode()
    {
        if (PreferenceStore.current.GetInt(MyGamePrefs.hint) != 1) return;
        hint?.SetActive(false);
        PreferenceStore.current.SetInt(MyGamePrefs.hint, 2);
    }

    public void CamRotate()
    {
        rotateCam?.transform.DORotate(new Vector3(16f, 153f, 0f), smoothSpeed).SetEase(Ease.Linear);
    }

    public void MoveDown(SceneObject obj)
    {
        foreach (var o in Others)
            if (o != null && o.transform is RectTransform rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -281f);
        obj.SetActive(true);
        if (obj.transform is RectTransform target) target.DOAnchorPosY(-318f, 0.5f).SetEase(Ease.OutExpo).SetUpdate(true);
    }

    public void NoAppOpen()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.isShowingAd = true;
    }
}
