/*
 * Fills a set of public fields from layered JSON files, starting from the values written in code.
 * Reading `Current` fetches the world's instance and calls `Loaded`, which applies the shipped
 * file first and the user's file second, so the later file wins field by field. `ApplyFile` gets
 * the text and `ApplyText` parses it, then hands each top-level section to a `Reader` that writes
 * straight into the live fields. A file that cannot be read or parsed is dropped whole, while a
 * bad value inside a good file costs only that value; both are logged rather than thrown.
 */
using System.Globalization;
using System.Text.Json;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>
/// The build's settings for the outside services: ad unit ids, the mediation SDK key, the analytics
/// app id, the tracking switch and names, and how the local ad networks behave. Read once per world
/// from <c>content/data/ads.json</c>; an <c>ads.json</c> in the user's data folder overrides any of its
/// fields (a player can switch tracking off there). A damaged file is reported and leaves the values
/// it would have changed as they were.
/// </summary>
public sealed class AdsSettings : WorldSystem
{
    /// <summary>
    /// Shared by both lookups, and also the name that log messages give the shipped file.
    /// </summary>
    public const string FileName = "ads.json";

    private bool _loaded;

    // ---- ids (configuration of the build; no value lives in code) ----
    public string sdkKey = "";
    /// <summary>
    /// The file's keys lack the "Id" ending: `mainBannerId` is read from "ids.mainBanner". An id
    /// that no file gives stays empty.
    /// </summary>
    public string mainInterstitialId = "", mainRewardedId = "", mainBannerId = "", mainMRecId = "", mainAppOpenId = "";
    public string secondBannerId = "", secondBigBannerId = "", secondInterstitialId = "", secondRewardedId = "", secondAppOpenId = "", secondCollapsibleBannerId = "";
    public string analyticsAppId = "";

    // ---- tracking ----
    public bool trackingEnabled = true;
    public string mediationPlatform = "";
    public string mediationNetwork = "";
    public string mediationNetworkSecond = "";
    public string secondNetworkName = "";

    // ---- the local networks ----
    public bool simulatedNetworks = true;
    /// <summary>
    /// A file changes these objects in place, so one that sets only "failRate" under
    /// "networks.main" keeps seed 11 and the other values.
    /// </summary>
    public AdSimulationSettings mainNetwork = new() { networkName = "Main", seed = 11 };
    public AdSimulationSettings secondNetwork = new() { networkName = "Second", seed = 23 };

    /// <summary>The settings of the current world, read on first use.</summary>
    public static AdsSettings Current => World.Current.GetSystem<AdsSettings>().Loaded();

    /// <summary>Where the shipped file is looked for; set by tools and tests, else the content folder beside the game.</summary>
    public string? shippedPath;

    /// <summary>
    /// Anything that sets `shippedPath` must do so before the first call, since later calls return
    /// at once. Code that gets the system without coming through here sees the values written in
    /// code.
    /// </summary>
    public AdsSettings Loaded()
    {
        if (_loaded) return this;
        // Set before the reading starts, so a missing or damaged file is reported once and not
        // tried again on every access.
        _loaded = true;
        // A path set by hand is not checked here: if its file is missing, `ApplyFile` reports that
        // it cannot be read. The "not found" message is only for a search that came up empty.
        var shipped = shippedPath ?? LocateShipped();
        if (shipped == null) Log.Error($"The ad settings file '{FileName}' was not found; ads run on the local networks with empty unit ids.");
        else ApplyFile(shipped, shippedFile: true);
        // Must come after the shipped file, or the player's values would be overwritten. Having no
        // user file is normal and logs nothing.
        var user = Path.Combine(world.dataPath, FileName);
        if (File.Exists(user)) ApplyFile(user, shippedFile: false);
        return this;
    }

    /// <summary>
    /// Climbs from the program's folder to the drive root and takes the nearest match, so a program
    /// started from a nested build folder still finds a content folder higher up. Null means no
    /// level had the file.
    /// </summary>
    private static string? LocateShipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "data", FileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Strict JSON would refuse a comment or a trailing comma, and the whole file would be lost
    /// with it.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads one settings file over the current values; reports and skips what it cannot use.</summary>
    public void ApplyFile(string path, bool shippedFile)
    {
        string name = shippedFile ? FileName : path;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(shippedFile, $"The ad settings file '{name}' cannot be read ({e.Message}); its values are not used.");
            return;
        }
        ApplyText(text, name, shippedFile);
    }

    /// <summary>
    /// Parsing finishes before any field is touched, so a syntax error changes nothing. After that,
    /// values are written one by one with no rollback.
    /// </summary>
    public void ApplyText(string text, string name, bool shippedFile)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, s_options);
        }
        catch (JsonException e)
        {
            // `LineNumber` counts from zero: an error on the third line arrives as 2 and is
            // reported as 3.
            Report(shippedFile, $"The ad settings file '{name}' is not valid JSON (line {(e.LineNumber ?? 0) + 1}); its values are not used.");
            return;
        }
        // The elements are readable only until the document is disposed, so all sections are
        // applied inside this block. The strings stored in the settings are copies and outlive it.
        using (doc)
        {
            // Text such as `[]` or `3` is valid JSON and gets this far, but enumerating its
            // properties would throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report(shippedFile, $"The ad settings file '{name}' does not hold an object; its values are not used.");
                return;
            }
            var r = new Reader(this, name, shippedFile);
            // Sections apply in file order, so a repeated one overrides the earlier. Names are
            // case-sensitive: "Ids" counts as unknown.
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ids": r.Ids(section.Value); break;
                    case "tracking": r.Tracking(section.Value); break;
                    case "networks": r.Networks(section.Value); break;
                    default: r.Unknown(section.Name); break;
                }
            }
        }
    }

    /// <summary>
    /// A problem in the shipped file is logged as an error, one in the player's own file only as a
    /// warning.
    /// </summary>
    private static void Report(bool shippedFile, string message)
    {
        if (shippedFile) Log.Error(message);
        else Log.Warning(message);
    }

    /// <summary>
    /// Holds a reference to the settings, so being a readonly struct does not stop it from changing
    /// their fields.
    /// </summary>
    private readonly struct Reader
    {
        private readonly AdsSettings _s;
        private readonly string _file;
        private readonly bool _shipped;

        public Reader(AdsSettings s, string file, bool shipped)
        {
            _s = s;
            _file = file;
            _shipped = shipped;
        }

        public void Unknown(string field) => Report(_shipped, $"The ad settings file '{_file}' has an unknown field '{field}'; it is ignored.");

        private void Bad(string field, string problem) => Report(_shipped, $"The ad settings file '{_file}': '{field}' {problem}; the value is not used.");

        /// <summary>
        /// Guards every property loop below, because `EnumerateObject` throws on any other kind of
        /// value.
        /// </summary>
        private bool Object(JsonElement e, string field)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Bad(field, "is not an object");
            return false;
        }

        /// <summary>
        /// The target is passed by reference and written only on a match, so a JSON null or number
        /// keeps the old text. An empty string is accepted and replaces it.
        /// </summary>
        private void Text(JsonElement e, string field, ref string target)
        {
            if (e.ValueKind == JsonValueKind.String) target = e.GetString()!;
            else Bad(field, "is not a string");
        }

        /// <summary>
        /// JSON has separate kinds for true and false. A quoted "true" or a 1 is refused.
        /// </summary>
        private void Bool(JsonElement e, string field, ref bool target)
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) target = e.GetBoolean();
            else Bad(field, "is not true or false");
        }

        private void Number(JsonElement e, string field, ref float target, float min, float max)
        {
            // The kind is tested first because `TryGetSingle` throws on a non-number. A number too
            // large for a float can come out as infinity, which the last test refuses.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                Bad(field, "is not a number");
                return;
            }
            // Both limits are allowed, and a value outside them is dropped, not clamped: a
            // "failRate" of 1 is taken, while 1.5 leaves the earlier rate in place.
            if (v < min || v > max)
            {
                Bad(field, string.Create(CultureInfo.InvariantCulture, $"is {v}, outside {min}..{max}"));
                return;
            }
            target = v;
        }

        public void Ids(JsonElement e)
        {
            if (!Object(e, "ids")) return;
            foreach (var p in e.EnumerateObject())
            {
                string f = "ids." + p.Name;
                switch (p.Name)
                {
                    case "sdkKey": Text(p.Value, f, ref _s.sdkKey); break;
                    case "mainInterstitial": Text(p.Value, f, ref _s.mainInterstitialId); break;
                    case "mainRewarded": Text(p.Value, f, ref _s.mainRewardedId); break;
                    case "mainBanner": Text(p.Value, f, ref _s.mainBannerId); break;
                    case "mainMRec": Text(p.Value, f, ref _s.mainMRecId); break;
                    case "mainAppOpen": Text(p.Value, f, ref _s.mainAppOpenId); break;
                    case "secondBanner": Text(p.Value, f, ref _s.secondBannerId); break;
                    case "secondBigBanner": Text(p.Value, f, ref _s.secondBigBannerId); break;
                    case "secondInterstitial": Text(p.Value, f, ref _s.secondInterstitialId); break;
                    case "secondRewarded": Text(p.Value, f, ref _s.secondRewardedId); break;
                    case "secondAppOpen": Text(p.Value, f, ref _s.secondAppOpenId); break;
                    case "secondCollapsibleBanner": Text(p.Value, f, ref _s.secondCollapsibleBannerId); break;
                    case "analyticsAppId": Text(p.Value, f, ref _s.analyticsAppId); break;
                    default: Unknown(f); break;
                }
            }
        }

        public void Tracking(JsonElement e)
        {
            if (!Object(e, "tracking")) return;
            foreach (var p in e.EnumerateObject())
            {
                string f = "tracking." + p.Name;
                switch (p.Name)
                {
                    case "enabled": Bool(p.Value, f, ref _s.trackingEnabled); break;
                    case "mediationPlatform": Text(p.Value, f, ref _s.mediationPlatform); break;
                    case "mediationNetwork": Text(p.Value, f, ref _s.mediationNetwork); break;
                    case "mediationNetworkSecond": Text(p.Value, f, ref _s.mediationNetworkSecond); break;
                    case "secondNetworkName": Text(p.Value, f, ref _s.secondNetworkName); break;
                    default: Unknown(f); break;
                }
            }
        }

        public void Networks(JsonElement e)
        {
            if (!Object(e, "networks")) return;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "simulated": Bool(p.Value, "networks.simulated", ref _s.simulatedNetworks); break;
                    case "main": Network(p.Value, "networks.main", _s.mainNetwork); break;
                    case "second": Network(p.Value, "networks.second", _s.secondNetwork); break;
                    default: Unknown("networks." + p.Name); break;
                }
            }
        }

        private void Network(JsonElement e, string at, AdSimulationSettings n)
        {
            if (!Object(e, at)) return;
            foreach (var p in e.EnumerateObject())
            {
                string f = at + "." + p.Name;
                switch (p.Name)
                {
                    case "name": Text(p.Value, f, ref n.networkName); break;
                    case "initSeconds": Number(p.Value, f, ref n.initSeconds, 0f, 60f); break;
                    case "loadSecondsMin": Number(p.Value, f, ref n.loadSecondsMin, 0f, 120f); break;
                    case "loadSecondsMax": Number(p.Value, f, ref n.loadSecondsMax, 0f, 120f); break;
                    case "failRate": Number(p.Value, f, ref n.failRate, 0f, 1f); break;
                    case "neverAnswers": Bool(p.Value, f, ref n.neverAnswers); break;
                    case "rewardedSeconds": Number(p.Value, f, ref n.rewardedSeconds, 1f, 120f); break;
                    case "interstitialCloseDelay": Number(p.Value, f, ref n.interstitialCloseDelay, 0f, 30f); break;
                    case "appOpenCloseDelay": Number(p.Value, f, ref n.appOpenCloseDelay, 0f, 30f); break;
                    case "bannerRetrySeconds": Number(p.Value, f, ref n.bannerRetrySeconds, 1f, 600f); break;
                    case "country": Text(p.Value, f, ref n.countryCode); break;
                    case "seed":
                        // Read as an integer, not through `Number`, since a float cannot hold
                        // every large seed exactly. A fraction such as 7.5 or a value beyond the
                        // int range is refused.
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var seed)) n.seed = seed;
                        else Bad(f, "is not a whole number");
                        break;
                    default: Unknown(f); break;
                }
            }
            // Checked after the loop because the two keys may come in either order, or only one
            // may be present. With a maximum of 1.8 already set, a file giving only
            // "loadSecondsMin": 5 gets a report about the maximum, and both end at 5.
            if (n.loadSecondsMax < n.loadSecondsMin)
            {
                Bad(at + ".loadSecondsMax", "is below loadSecondsMin");
                n.loadSecondsMax = n.loadSecondsMin;
            }
        }
    }
}
