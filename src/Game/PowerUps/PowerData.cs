namespace Sinkhole.Game.PowerUps;

/// <summary>One step of a power-up's upgrade table.</summary>
[Serializable]
public sealed class PowerData
{
    /// <summary>Duration of the power at this step, in seconds.</summary>
    public int secPowerUps;

    /// <summary>Gems to reach this step from the one before (0 for the free base step).</summary>
    public int powerUpCash;

    public PowerData() { }

    public PowerData(int secPowerUps, int powerUpCash)
    {
        this.secPowerUps = secPowerUps;
        this.powerUpCash = powerUpCash;
    }
}
