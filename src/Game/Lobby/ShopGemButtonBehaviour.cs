using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>A gem balance display with its plus button; screens refresh it after every gem change.</summary>
public sealed class ShopGemButtonBehaviour : Behaviour
{
    public Text? gemText;
    public Button? plusButton;

    /// <summary>What the plus button opens (the free-currency panel, where the screen has one).</summary>
    public static Action? openFreeGems;

    protected override void Start() => setGems();

    public void setGems()
    {
        if (plusButton != null) plusButton.onClick.AddListener(OpenFreeGems);
        updateGems();
    }

    private static void OpenFreeGems() => openFreeGems?.Invoke();

    public void updateGems()
    {
        if (gemText != null) gemText.text = StringFormatNumber.FormatNumberAbbreviated(MyGamePrefs.totalOwnGems);
    }
}
