using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// A spare size slot that is never locked and has no refill panel: it shares the size stock, reads "X2",
/// and with the stock empty a tap asks for a video straight away.
/// </summary>
public sealed class ShrinkButtonManager : PowerUpManager
{
    public const float VideoStartDelay = 0.8f;

    private static readonly Color s_empty = new(1f, 0f, 0f);

    protected override bool ringShowsItself => false;

    public int durationSeconds => SizeIncreaseSeconds;

    protected override void Start() => updatePowerUpBehaviour();

    public override void updatePowerUpBehaviour()
    {
        int s = MyGamePrefs.setSizeIncreaseAmount;
        if (s <= 0)
        {
            MyGamePrefs.setSizeIncreaseAmount = 0;
            s = 0;
        }
        if (amountText != null)
        {
            amountText.text = "X" + s.ToString(CultureInfo.InvariantCulture);
            amountText.color = s > 0 ? Color.white : s_empty;
        }
        if (s > 0) SetClick(startShrink);
        else SetClick(shrinkButtonClicked);
    }

    /// <summary>The empty slot's tap: a video for three units, the power started a moment after.</summary>
    public void shrinkButtonClicked()
    {
        // Asking for a video pays nothing yet: the button takes the next tap at once.
        powerButton?.Rearm();
        var gm = GameManager.instance;
        if (gm == null) giveShrinkAd();
        else gm.ShowRewardedAd(giveShrinkAd);
    }

    public void giveShrinkAd()
    {
        MyGamePrefs.setSizeIncreaseAmount += RefillUnits;
        updatePowerUpBehaviour();
        Invoke(startShrink, VideoStartDelay);
    }

    public void startShrink()
    {
        int left = MyGamePrefs.setSizeIncreaseAmount - 1;
        MyGamePrefs.setSizeIncreaseAmount = left <= 0 ? 0 : left;
        RaisePowerStart();
        GameplayManager.instance?.givePlayerSize();
        updatePowerUpBehaviour();
        startTimer(durationSeconds);
    }
}
