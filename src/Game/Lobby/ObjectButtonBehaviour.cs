using System.Collections;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// One skin button of the hole-skin screen: its picture, name and price badges, its five looks, and its two click
/// modes: a locked button views the skin and buys it, an owned one views it with a click sound.
/// </summary>
public sealed class ObjectButtonBehaviour : Behaviour
{
    public const int Select = 0, Selected = 1, Locked = 2, LockedSelected = 3;

    public SceneObject? selectImage;
    public SceneObject? selectedImage;
    public SceneObject? tempSelectedImage;
    public SceneObject? lockedImage;
    public SceneObject? lockedSelectedImage;
    public SceneObject? unlockRandomBGImage;
    public Image? objectImage;
    public Button? thisButton;
    public SceneObject? watchAd;
    public AudioSource? buttonClickSound;
    public SceneObject? priceGam;
    public Text? priceText;
    public Text? nameText;
    public SceneObject? diamondGam;
    public Text? diamonText;

    /// <summary>The view action (the screen's <c>setPlayerTrimmer</c> with this button's detail).</summary>
    public Action? buyCalled;
    public ObjectDetail objectDetail = new();

    /// <summary>The look shown now (one of the constants above).</summary>
    public int look { get; private set; } = -1;

    private Action? _buy;

    public void setValues(int val, string image, Action toCall, Action buy, ObjectDetail detail)
    {
        buyCalled = toCall;
        _buy = buy;
        objectDetail = detail;
        if (objectImage != null && !string.IsNullOrEmpty(image))
        {
            SpriteByName.Show(objectImage, image);
        }
        if (nameText != null) nameText.text = detail._name;
        // The gem variant is a look only: the skin is bought with coins, so the badge shows the coin price that is
        // charged and the gem marker carries no number of its own.
        if (diamonText != null) diamonText.text = "";
        if (priceText != null) priceText.text = StringFormatNumber.FormatNumberAbbreviated(detail.objectPrice);
        if (detail.isUnlocked) SetOwnedListeners();
        else SetLockedListeners();
        updateButton(val == Locked ? Locked : val == Selected ? Selected : Select);
        objectImage?.sceneObject.SetActive(true);
    }

    private void SetLockedListeners()
    {
        if (thisButton == null) return;
        thisButton.onClick.RemoveAllListeners();
        // A tap on a locked skin pays: the first tap counts until the screen re-arms the button.
        thisButton.guardOnce = true;
        thisButton.Rearm();
        thisButton.onClick.AddListener(OnLockedClick);
    }

    private void SetOwnedListeners()
    {
        if (thisButton == null) return;
        thisButton.onClick.RemoveAllListeners();
        thisButton.guardOnce = false;
        thisButton.Rearm();
        thisButton.onClick.AddListener(OnOwnedClick);
    }

    private void OnLockedClick()
    {
        buyCalled?.Invoke();
        _buy?.Invoke();
    }

    private void OnOwnedClick()
    {
        buyCalled?.Invoke();
        if (buttonClickSound != null) buttonClickSound.Play();
    }

    /// <summary>Lets a locked button take a tap again (after a refused purchase).</summary>
    public void Rearm() => thisButton?.Rearm();

    public void updateButton(int val)
    {
        switch (val)
        {
            case Select: setSelectImages(); break;
            case Selected: setSelectedImages(); break;
            case Locked: setLockedImages(); break;
            case LockedSelected: setLockedSelectedImages(); break;
        }
    }

    public void setSelectImages() => Owned(selectImage, Select);

    public void setSelectedImages() => Owned(selectedImage, Selected);

    public void setTempSelectedImages() => Owned(tempSelectedImage, 4);

    private void Owned(SceneObject? shown, int lookId)
    {
        ShowOnly(shown);
        watchAd?.SetActive(false);
        priceText?.sceneObject.SetActive(false);
        priceGam?.SetActive(false);
        diamondGam?.SetActive(false);
        look = lookId;
    }

    public void setLockedImages()
    {
        ShowOnly(lockedImage);
        PriceBadges();
        look = Locked;
    }

    public void setLockedSelectedImages()
    {
        ShowOnly(lockedImage);
        lockedSelectedImage?.SetActive(true);
        PriceBadges();
        look = LockedSelected;
    }

    private void PriceBadges()
    {
        var d = objectDetail;
        if (!d.isUnlocked && d.watchAd)
        {
            // A video skin shows its video badge only.
            watchAd?.SetActive(true);
            priceText?.sceneObject.SetActive(false);
            priceGam?.SetActive(false);
            diamondGam?.SetActive(false);
            return;
        }
        watchAd?.SetActive(false);
        priceText?.sceneObject.SetActive(true);
        priceGam?.SetActive(true);
        diamondGam?.SetActive(d.useDiamond);
    }

    private void ShowOnly(SceneObject? shown)
    {
        foreach (var o in new[] { selectImage, selectedImage, tempSelectedImage, lockedImage, lockedSelectedImage })
            if (o != null) o.SetActive(o == shown);
    }

    /// <summary>Turns the button into an owned one after a short pause (the bought or won animation plays meanwhile).</summary>
    public void buyButtonCalled() => giveReward();

    public void giveReward()
    {
        objectDetail.watchAd = true;
        objectDetail.isUnlocked = true;
        if (isActiveAndEnabled) StartCoroutine(SwapListeners());
        else giveSpecialReward();
    }

    private IEnumerator SwapListeners()
    {
        yield return Wait.Seconds(1f);
        thisButton?.onClick.RemoveAllListeners();
        yield return Wait.Seconds(0.1f);
        giveSpecialReward();
    }

    /// <summary>The same at once.</summary>
    public void giveSpecialReward()
    {
        objectDetail.watchAd = true;
        objectDetail.isUnlocked = true;
        SetOwnedListeners();
    }
}
