/*
 * Draws one character button from saved progress and hands its clicks to the shop handler.
 * Ownership and selection are read afresh at each enable and not kept here, so a change made while
 * the button is showing appears only once Refresh runs again.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>One character button of the character shop: its skin index, price, picture and three state overlays.</summary>
public sealed class MyReferences : Behaviour
{
    public int PrefId;
    public int Price;
    public Text? PriceText;
    public Image? buttonImage;
    public SceneObject? BtnSelect;
    public SceneObject? BtnCoin;
    public SceneObject? Highlighter;
    public SceneObject? lockedObj;
    public SceneObject? selectObj;
    public SceneObject? selectedObj;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the button's state from the saved ownership and selection.</summary>
    public void Refresh()
    {
        // Index 0 counts as owned even with no saved flag, so that button never shows as locked.
        bool owned = PrefId == 0 || MyGamePrefs.getOwnPlayer(PrefId) != 0;
        if (owned)
        {
            if (buttonImage != null && buttonImage.transform.childCount > 0)
            {
                var first = buttonImage.transform.GetChild(0).sceneObject.GetComponent<Image>();
                if (first != null) first.color = Color.white;
            }
            BtnSelect?.SetActive(true);
            BtnCoin?.SetActive(false);
            // With PrefId 3, a saved selection of 3 shows selectedObj; any other selection shows
            // selectObj.
            bool selected = MyGamePrefs.getSelectedPlayer == PrefId;
            ShowState(selected ? selectedObj : selectObj);
        }
        else
        {
            BtnSelect?.SetActive(false);
            BtnCoin?.SetActive(true);
            ShowState(lockedObj);
        }
        if (PriceText != null) PriceText.text = StringFormatNumber.FormatNumberAbbreviated(Price);
    }

    private void ShowState(SceneObject? shown)
    {
        // At most one overlay stays on; an unassigned one passed as shown leaves all three off.
        foreach (var o in new[] { lockedObj, selectObj, selectedObj })
            if (o != null) o.SetActive(o == shown);
    }

    /// <summary>
    /// Without a shop handler the click does nothing.
    /// </summary>
    public void buttonClicked() => ShopHandler.instance?.SelectCharacter(this);
}
