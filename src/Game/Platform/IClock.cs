using System.Globalization;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>
/// Wall-clock time and the few device facts the game asks for. Game code never reads
/// <see cref="DateTime.Now"/>: it asks <see cref="DeviceClock.current"/>, so tests can set the time.
/// </summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }

    /// <summary>Device language as a culture name ("en-US").</summary>
    string Language { get; }

    /// <summary>Whether a network is reachable.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Opens a web address in the device's browser; false when it could not.</summary>
    bool OpenUrl(string url);
}

/// <summary>The date-time text forms shared by every clock, so saved moments round-trip on any culture.</summary>
public static class ClockText
{
    /// <summary>The invariant round-trip form ("o"), which keeps the UTC kind.</summary>
    public static string ToRoundTrip(DateTime moment) => moment.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Parses the round-trip form; false for anything else (a corrupt saved value).</summary>
    public static bool TryParseRoundTrip(string? text, out DateTime moment)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
        {
            moment = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : DateTime.SpecifyKind(moment, DateTimeKind.Utc);
            return true;
        }
        moment = default;
        return false;
    }

    /// <summary>The culture's default form, for display only; never parse it back.</summary>
    public static string ToCultureText(DateTime moment) => moment.ToString(CultureInfo.CurrentCulture);
}

/// <summary>The clock of the current world; the real device clock unless a test or tool sets another.</summary>
public sealed class DeviceClock : WorldSystem
{
    public IClock clock = new SystemClock();

    public static IClock current => World.Current.GetSystem<DeviceClock>().clock;

    public static void Use(IClock clock) => World.Current.GetSystem<DeviceClock>().clock = clock ?? throw new ArgumentNullException(nameof(clock));
}
