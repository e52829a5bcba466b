using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>A coin balance display with its plus button; screens refresh it after every coin change.</summary>
public sealed class ShopCoinButtonBehaviour : Behaviour
{
    public Text? coinText;
    public Button? plusButton;

    /// <summary>What the plus button opens (the free-currency panel, where the screen has one).</summary>
    public static Action? openFreeCoins;

    protected override void Start()
    {
        // Coins change in play (a revive paid for): the balance is written into the label's characters.
        coinText?.ReserveChars(StringFormatNumber.MaxLength);
        setCoins();
    }

    public void setCoins()
    {
        if (plusButton != null) plusButton.onClick.AddListener(OpenFreeCoins);
        updateCoins();
    }

    private static void OpenFreeCoins() => openFreeCoins?.Invoke();

    public void updateCoins()
    {
        if (coinText != null) coinText.SetText(StringFormatNumber.FormatNumberAbbreviated(stackalloc char[StringFormatNumber.MaxLength], MyGamePrefs.getCoins()));
    }
}
