using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Progress;

/// <summary>
/// Keeper of the lives count and of its refill clock, for the whole run. The count is never cached:
/// every read goes to the saved state, so the lobby and the match always agree.
/// </summary>
public sealed class LifeManager : Behaviour
{
    public const int maxLives = 2;
    public const string lifeKey = MyGamePrefs.TotalLives;
    public const string lastLifeTimeKey = MyGamePrefs.LastLifeTime;
    /// <summary>Minutes per restored life.</summary>
    public const int lifeRestoreTime = 3;
    public const string FillAmountParameter = "_FillAmount";

    public static LifeManager? instance;

    /// <summary>The lives indicator's material; may be missing.</summary>
    public Material? lifeMat;

    private static PreferenceStore Store => PreferenceStore.current;
    private static IClock Clock => DeviceClock.current;
    private static TimeSpan RestoreSpan => TimeSpan.FromMinutes(lifeRestoreTime);

    protected override void Awake()
    {
        if (!RunWide.Claim(ref instance, this)) return;
        // Lives earned while the game was closed are credited at start.
        RestoreLivesOnStart();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The saved count. Read clamped as well as written clamped, so a hand-edited store cannot show
    /// "5/2" or let a negative count block the refill arithmetic.
    /// </summary>
    public int CurrentLives
    {
        get => Math.Clamp(Store.GetInt(lifeKey, maxLives), 0, maxLives);
        set
        {
            Store.SetInt(lifeKey, Math.Clamp(value, 0, maxLives));
            MyGamePrefs.Save();
            UpdateLifeMaterial();
        }
    }

    public bool CanPlayLevel() => CurrentLives > 0;

    /// <summary>Spends one life; the clock starts at the first spend of a full stock and restarts at the last.</summary>
    public void UseLife()
    {
        if (CurrentLives < 1) return;
        CurrentLives -= 1;
        if (CurrentLives <= 1) SaveLifeUsedTime();
    }

    public void SaveLifeUsedTime() => SaveLifeTime(Clock.UtcNow);

    private static void SaveLifeTime(DateTime utc)
    {
        Store.SetString(lastLifeTimeKey, ClockText.ToRoundTrip(utc));
        MyGamePrefs.Save();
    }

    /// <summary>
    /// The saved clock start. A value that does not parse is dropped (with a warning) and, if lives are
    /// missing, replaced by now, so a corrupt save costs at most one interval instead of the refill for good.
    /// A start later than now (the device clock was set back) is pulled back to now for the same reason:
    /// the player waits one full interval from now, and gains nothing by moving the clock either way.
    /// </summary>
    private bool TryGetLifeTime(out DateTime start)
    {
        start = default;
        if (!Store.HasKey(lastLifeTimeKey)) return false;
        var text = Store.GetString(lastLifeTimeKey, "");
        var now = Clock.UtcNow;
        if (!ClockText.TryParseRoundTrip(text, out start))
        {
            Log.Warning($"Saved '{lastLifeTimeKey}' is not a date ('{text}'); the refill clock restarts now.");
            Store.DeleteKey(lastLifeTimeKey);
            if (CurrentLives < maxLives) { SaveLifeTime(now); start = now; return true; }
            MyGamePrefs.Save();
            return false;
        }
        if (start > now)
        {
            Log.Warning($"Saved '{lastLifeTimeKey}' lies in the future; the refill clock restarts now.");
            SaveLifeTime(now);
            start = now;
        }
        return true;
    }

    /// <summary>The time left to the next life; zero when none is pending or it is due.</summary>
    public TimeSpan TimeUntilNextLife()
    {
        if (!TryGetLifeTime(out var start)) return TimeSpan.Zero;
        var left = RestoreSpan - (Clock.UtcNow - start);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Minutes elapsed since the clock started (the name is historical), never below 0; 0 without a clock.</summary>
    public float TimeUntilNextLifeInMinutes
    {
        get
        {
            if (!TryGetLifeTime(out var start)) return 0f;
            return (float)Math.Max(0.0, (Clock.UtcNow - start).TotalMinutes);
        }
    }

    /// <summary>Credits one life per whole interval since the saved moment; the remainder carries over.</summary>
    public void RestoreLivesOnStart()
    {
        if (!TryGetLifeTime(out var start))
        {
            // Lives short with no clock at all (an older or damaged save): start one, or they never return.
            if (CurrentLives < maxLives && !Store.HasKey(lastLifeTimeKey)) SaveLifeUsedTime();
            return;
        }
        long minutes = (long)(Clock.UtcNow - start).TotalMinutes;
        if (minutes < lifeRestoreTime) return;
        long n = minutes / lifeRestoreTime;
        int lives = (int)Math.Min(CurrentLives + n, maxLives);
        Store.SetInt(lifeKey, lives);
        if (lives < maxLives) Store.SetString(lastLifeTimeKey, ClockText.ToRoundTrip(start + TimeSpan.FromMinutes(lifeRestoreTime * n)));
        else Store.DeleteKey(lastLifeTimeKey);
        MyGamePrefs.Save();
        UpdateLifeMaterial();
    }

    public void UpdateLifeMaterial()
    {
        if (lifeMat == null) return;
        float fill = CurrentLives <= 1 ? Math.Clamp(TimeUntilNextLifeInMinutes / lifeRestoreTime, 0f, 1f) : 1f;
        lifeMat.SetFloat(FillAmountParameter, fill);
    }

    public void fullHealth()
    {
        CurrentLives = maxLives;
        UpdateLifeMaterial();
    }
}
