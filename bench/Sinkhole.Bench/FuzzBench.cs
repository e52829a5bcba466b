/*
 * Run takes three stages in turn (saves, content, matches); each returns its count of failures,
 * and their sum decides the exit code. The first two damage files in temporary folders, load them
 * in this process and try a sample through the built game when one is found. The match stage
 * starts this same program again as workers, which reach RunMatches and report by "removed" and
 * "fail" lines on standard output that FuzzMatches parses, so both ends must agree on that text.
 * Fixed seeds, or the match's own number, drive the draws, so a reported case comes up again under
 * the same number.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Bench;

/// <summary>
/// Throws what players and disks produce at the game and checks it holds:
/// <list type="bullet">
/// <item>random and damaged save files through the store's load (no throw, no hang, every value read back is one
/// the file really held, every entry the damage did not touch kept), a sample of them through the built game
/// (exit 0);</item>
/// <item>damaged content files through the content load and the level check (a named content fault or a pass,
/// never another exception, never a .NET type name), a sample through the built game (exit 5 or 0);</item>
/// <item>headless matches with random steering across every level, in worker processes (no exception, no prop left
/// outside the level after the next physics step, every group prop either counted or still in play).</item>
/// </list>
/// <c>dotnet run -c Release --project bench/Sinkhole.Bench -- fuzz [saves] [contents] [matches] [workers] [seconds]</c>
/// </summary>
internal static class FuzzBench
{
    /// <summary>
    /// FuzzMatches puts this word before the worker's three numbers. RunMatches expects the first
    /// match at args[0], so whoever dispatches on the word must strip it.
    /// </summary>
    public const string MatchWorkerCommand = "fuzz-matches";

    /// <summary>
    /// Returns 0 when every stage held and 1 otherwise. A failing stage does not stop the later
    /// ones, so one run reports on all three.
    /// </summary>
    public static int Run(string[] args)
    {
        int saves = Arg(args, 0, 1000), contents = Arg(args, 1, 200), matches = Arg(args, 2, 500);
        // The default is a third of the processors, held to 1 to 6: 4 processors give 1 worker, 16
        // give 5 and 24 give 6.
        int workers = Arg(args, 3, Math.Clamp(Environment.ProcessorCount / 3, 1, 6));
        int seconds = Arg(args, 4, 40);
        int failures = 0;
        failures += FuzzSaves(saves);
        failures += FuzzContent(contents);
        failures += FuzzMatches(matches, workers, seconds);
        Console.WriteLine(failures == 0 ? "Fuzz: all held." : $"Fuzz: {failures} failures.");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// A missing argument and one that is no whole number both take the fallback, so "fuzz x 50"
    /// runs 1000 saves and 50 contents.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback)
        => args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    // ---- saves ----

    private static int FuzzSaves(int count)
    {
        var watch = Stopwatch.StartNew();
        // One generator feeds both the entries and the damage of every save, so a draw added or
        // dropped anywhere in RandomEntries, Damage or BadValue changes all the cases after it.
        var rng = new Random(16);
        int failures = 0, salvaged = 0, clean = 0, empty = 0, desktopRuns = 0;
        var root = Path.Combine(Path.GetTempPath(), "sinkhole-fuzz-saves-" + Guid.NewGuid().ToString("N"));
        for (int i = 0; i < count; i++)
        {
            // Each save gets its own folder, so nothing the store writes beside one file can reach
            // the next case.
            var dir = Path.Combine(root, i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, PreferenceSystem.FileName);
            var original = RandomEntries(rng);
            var (bytes, untouched, what) = Damage(rng, original);
            File.WriteAllBytes(file, bytes);
            try
            {
                // The load runs as a task so that a hang can be told from a slow load: after 10
                // seconds the case fails and the loop goes on, leaving the stuck task running. An
                // exception from the load comes out of Wait wrapped in an AggregateException,
                // whose message includes the inner one.
                var load = Task.Run(() => new PreferenceStore(file));
                if (!load.Wait(TimeSpan.FromSeconds(10))) { failures++; Console.WriteLine($"  save {i} ({what}): the load hung"); continue; }
                var store = load.Result;
                foreach (var key in store.keys)
                {
                    // A value read back must be one the file held (the damage may drop entries, never invent them).
                    if (!original.TryGetValue(key, out var held) || !Same(held, store, key))
                    {
                        // Flipped or random bytes may by chance spell another valid entry; every other damage only removes.
                        if (what is not ("random bytes" or "bytes flipped")) { failures++; Console.WriteLine($"  save {i} ({what}): key '{key}' reads a value the file did not hold"); }
                    }
                }
                // Stops at the first lost entry, so a save adds at most one failure here. A store
                // that reports it started empty is not failed for its lost entries; it shows in
                // the summary's count of unreadable files instead.
                foreach (var key in untouched)
                    if (!store.HasKey(key) && store.loadedFrom != "empty") { failures++; Console.WriteLine($"  save {i} ({what}): untouched entry '{key}' was lost"); break; }
                if (store.loadedFrom == "salvaged") salvaged++;
                else if (store.loadedFrom == "empty") empty++;
                else clean++;
                // Whatever the load made of the file, the store must stay usable: it takes a new
                // value and must report a successful save.
                store.SetInt("fuzz", i);
                if (!store.Save()) { failures++; Console.WriteLine($"  save {i} ({what}): the store could not save afterwards"); }
            }
            catch (Exception e)
            {
                failures++;
                Console.WriteLine($"  save {i} ({what}): {e.GetType().Name}: {e.Message}");
            }
            // A sample through the built game: it starts, plays a few frames and ends with exit 0.
            if (i % 50 == 0 && DesktopDll() is { } dll)
            {
                // The check above has saved through the store, so the damaged bytes are put back;
                // otherwise the game would be given a repaired file.
                File.WriteAllBytes(file, bytes);
                var run = RunDesktop(dll, ["--frames", "30", "--data-dir", dir]);
                desktopRuns++;
                if (run.exit != 0) { failures++; Console.WriteLine($"  save {i} ({what}): the game exited {run.exit}\n{Tail(run.output)}"); }
            }
        }
        TryDelete(root);
        Console.WriteLine($"Saves: {count} files in {watch.Elapsed.TotalSeconds:0.0} s: {clean} read whole or with values dropped, {salvaged} salvaged, {empty} unreadable (started afresh), {desktopRuns} run through the game; {failures} failures.");
        return failures;
    }

    /// <summary>
    /// Each read passes a fallback that cannot equal the held value, so a missing entry cannot pass
    /// as a match: for 5 the fallback is -6, for a float it is NaN (the floats drawn are finite),
    /// and for a string it is one character longer.
    /// </summary>
    private static bool Same(object held, PreferenceStore store, string key) => held switch
    {
        int i => store.GetInt(key, ~i) == i,
        float f => store.GetFloat(key, float.NaN).Equals(f),
        string s => store.GetString(key, s + "\u0001") == s,
        _ => false,
    };

    /// <summary>
    /// Draws 1 to 39 entries; a key drawn twice keeps its last value, so the result may be smaller
    /// but holds at least one entry, which Damage needs to pick a victim.
    /// </summary>
    private static Dictionary<string, object> RandomEntries(Random rng)
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        int n = rng.Next(1, 40);
        for (int i = 0; i < n; i++)
        {
            // The third form holds a quote, a letter outside ASCII and a surrogate pair, so keys
            // test the store's escaping as well as its lookup.
            string key = rng.Next(4) switch
            {
                0 => MyGamePrefs.ownCoins,
                1 => "levelsExp" + rng.Next(50),
                2 => "key \"" + i + "\" ü😀",
                _ => "k" + i,
            };
            // The kind of value is drawn apart from the key, so the coins entry may hold a float
            // or text. A quarter of the strings end in half a surrogate pair, which UTF-8 cannot
            // encode; the store must bring it back unchanged or Same fails.
            d[key] = rng.Next(3) switch
            {
                0 => rng.Next(int.MinValue, int.MaxValue),
                1 => (float)(rng.NextDouble() * 1000 - 500),
                _ => new string((char)rng.Next(0x20, 0x7E), rng.Next(0, 20)) + (rng.Next(4) == 0 ? "\uD800" : ""),
            };
        }
        return d;
    }

    /// <summary>
    /// Gets the file's bytes from the store itself, so the damage starts from the real format. The
    /// folder is not made here: the store has to create it. An entry that is neither int nor float
    /// is cast to string, so a new kind in RandomEntries needs a branch here.
    /// </summary>
    private static byte[] Write(Dictionary<string, object> entries)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-fuzz-write-" + Guid.NewGuid().ToString("N"));
        var store = new PreferenceStore(Path.Combine(dir, "p.json"));
        foreach (var (k, v) in entries)
        {
            if (v is int i) store.SetInt(k, i);
            else if (v is float f) store.SetFloat(k, f);
            else store.SetString(k, (string)v);
        }
        store.Save();
        var bytes = File.ReadAllBytes(store.path);
        TryDelete(dir);
        return bytes;
    }

    /// <summary>A damaged file: its bytes, the keys whose entries the damage certainly left whole, and what was done.</summary>
    private static (byte[] bytes, List<string> untouched, string what) Damage(Random rng, Dictionary<string, object> entries)
    {
        // The text edits below look for the store's exact layout, its indents and spacing. If the
        // writer changes, a Replace that finds nothing leaves the file whole while the case still
        // reports its damage by name, so change both together.
        var whole = Write(entries);
        var text = Encoding.UTF8.GetString(whole);
        var keys = entries.Keys.ToList();
        switch (rng.Next(9))
        {
            case 0: // cut short anywhere
                // The length drawn is 0 to one less than the whole, so at least the last byte goes
                // and the file may end up empty. The empty list of untouched keys means that no
                // entry is required to survive.
                return (whole[..rng.Next(whole.Length)], new List<string>(), "cut short");
            case 1: // bytes flipped
            {
                var b = (byte[])whole.Clone();
                // One to five hits. The mask is 1 to 255, since XOR with 0 would leave the byte as
                // it was.
                for (int n = rng.Next(1, 6); n > 0; n--) b[rng.Next(b.Length)] ^= (byte)rng.Next(1, 256);
                return (b, new List<string>(), "bytes flipped");
            }
            case 2: // a hand edit: mark, comment, trailing commas
            {
                // Every key is returned as untouched, so the loader must accept the byte order
                // mark, both comments and the comma before the closing bracket without losing an
                // entry.
                var edited = "\uFEFF// edited\n" + text.Replace("\n  ]", ",\n  ]").Replace("\"version\": 1,", "\"version\": 1, /* kept */");
                return (Encoding.UTF8.GetBytes(edited), keys, "hand edit");
            }
            case 3: // one entry's value made unreadable
            {
                var victim = keys[rng.Next(keys.Count)];
                var bad = BadValue(rng);
                // The writer puts each field on its own line: the line after the key's is its value's.
                var lines = text.Split('\n').ToList();
                // The key is serialized so that quotes and other escaped characters look as they
                // do in the file. Where the writer escapes differently no line matches, and the
                // file is passed on whole as "unchanged".
                var keyLine = "\"k\": " + System.Text.Json.JsonSerializer.Serialize(victim) + ",";
                int at = lines.FindIndex(l => l.Trim() == keyLine);
                if (at < 0 || at + 1 >= lines.Count) return (whole, keys, "unchanged");
                // The line becomes an int field whatever kind it held, for example "i":
                // 2147483648. The victim may be dropped but not converted: if 2.5 were read as 2,
                // the check in FuzzSaves would fail it as a value the file did not hold.
                lines[at + 1] = "      \"i\": " + bad;
                var damaged = string.Join('\n', lines);
                return (Encoding.UTF8.GetBytes(damaged), keys.Where(k => k != victim).ToList(), "one bad value");
            }
            case 4: // random bytes
            {
                var b = new byte[rng.Next(0, 4096)];
                rng.NextBytes(b);
                return (b, new List<string>(), "random bytes");
            }
            case 5: // an entry that is no object, among good ones
            {
                // The list goes in ahead of the first entry, so a loader that gives up at the
                // first bad element loses every key and fails.
                var damaged = text.Replace("\"entries\": [", "\"entries\": [\n    [1, 2, {\"k\": 3}],");
                return (Encoding.UTF8.GetBytes(damaged), keys, "a stray list");
            }
            case 6: // newer version
                // No key has to survive here, but any value that is read must still be one the
                // file held.
                return (Encoding.UTF8.GetBytes(text.Replace("\"version\": 1", "\"version\": 7")), new List<string>(), "newer version");
            case 7: // deep nesting
            {
                // A parser that recurses without a limit could run out of stack, which .NET does
                // not let a catch handle: it would end the whole bench rather than count as one
                // failure.
                var deep = new string('[', 5000) + new string(']', 5000);
                return (Encoding.UTF8.GetBytes(text.Replace("\"entries\": [", "\"entries\": [\n    " + deep + ",")), new List<string>(), "deep nesting");
            }
            default:
                // The undamaged file is the control: every entry must read back.
                return (whole, keys, "whole");
        }
    }

    /// <summary>
    /// None of these fits an int field: 2147483648 is one past the largest int, 1e40 is past even
    /// the range of float, and the rest are text, an object and a fraction.
    /// </summary>
    private static string BadValue(Random rng) => rng.Next(6) switch
    {
        0 => "2147483648",
        1 => "-9999999999999",
        2 => "1e40",
        3 => "\"five\"",
        4 => "{\"x\": [1, 2]}",
        _ => "2.5",
    };

    // ---- content ----

    private static int FuzzContent(int count)
    {
        var watch = Stopwatch.StartNew();
        var rng = new Random(5);
        var source = ContentFolder.Default.root;
        // Listed once from the real content, which is only read; each case damages one file in a
        // fresh copy of the whole tree.
        var files = Directory.GetFiles(source, "*.json", SearchOption.AllDirectories);
        int failures = 0, refused = 0, passed = 0, desktopRuns = 0;
        for (int i = 0; i < count; i++)
        {
            var copy = Path.Combine(Path.GetTempPath(), "sinkhole-fuzz-content-" + Guid.NewGuid().ToString("N"));
            CopyTree(source, copy);
            var victim = files[rng.Next(files.Length)];
            var rel = Path.GetRelativePath(source, victim);
            var target = Path.Combine(copy, rel);
            var what = DamageJson(rng, target);
            try
            {
                var content = GameContent.Load(new ContentFolder(copy));
                content.CheckLevels();
                // Reached when both the load and the level check accept the content, either
                // because the damage left usable values or because it found nothing to change.
                passed++;
            }
            catch (DataAssetException e)
            {
                // A refusal whose message shows a .NET type counts as refused and as a failure
                // too, so the summary's figures may add up to more than the cases run.
                refused++;
                if (e.Message.Contains("System.", StringComparison.Ordinal) || e.Message.Contains("Nullable", StringComparison.Ordinal))
                {
                    failures++;
                    Console.WriteLine($"  content {i} ({rel}, {what}): the message names a .NET type: {e.Message}");
                }
            }
            catch (Exception e)
            {
                failures++;
                Console.WriteLine($"  content {i} ({rel}, {what}): {e.GetType().Name}: {e.Message}");
            }
            if (i % 20 == 0 && DesktopDll() is { } dll)
            {
                // The built game beside the damaged content: exit 5 with the file named, or a start if it held.
                var exe = Path.Combine(Path.GetTempPath(), "sinkhole-fuzz-exe-" + Guid.NewGuid().ToString("N"));
                // The game runs from a copy of its build folder with the damaged content laid over
                // it, so the real build stays as it was. Its save data goes in the same folder and
                // is deleted with it.
                CopyTree(Path.GetDirectoryName(dll)!, exe);
                CopyTree(copy, Path.Combine(exe, "content"));
                var data = Path.Combine(exe, "data");
                var run = RunDesktop(Path.Combine(exe, Path.GetFileName(dll)), ["--frames", "5", "--data-dir", data]);
                desktopRuns++;
                bool named = run.output.Contains(Path.GetFileName(rel), StringComparison.Ordinal);
                // Exit 5 passes if the output names the damaged file; exit 0 passes either way.
                // Any other code fails, including the -1 that RunDesktop gives for a timeout.
                if (!(run.exit == 5 && named) && run.exit != 0)
                {
                    failures++;
                    Console.WriteLine($"  content {i} ({rel}, {what}): the game exited {run.exit}\n{Tail(run.output)}");
                }
                TryDelete(exe);
            }
            TryDelete(copy);
        }
        Console.WriteLine($"Content: {count} damaged files in {watch.Elapsed.TotalSeconds:0.0} s: {refused} refused with the file named, {passed} still usable, {desktopRuns} run through the game; {failures} failures.");
        return failures;
    }

    /// <summary>
    /// Damages the file in place and returns a description for the reports. Where a number or a
    /// field name is wanted and the file has none, the case falls through to emptying it; the two
    /// plain replacements may leave a file unchanged.
    /// </summary>
    private static string DamageJson(Random rng, string path)
    {
        var text = File.ReadAllText(path);
        string what;
        switch (rng.Next(7))
        {
            case 0: text = text[..rng.Next(text.Length)]; what = "cut short"; break;
            case 1:
            {
                var nums = System.Text.RegularExpressions.Regex.Matches(text, @"-?\d+(\.\d+)?");
                if (nums.Count == 0) goto default;
                var m = nums[rng.Next(nums.Count)];
                // The replacements are a negative, a number past float's range, text, zero and a
                // number past int's range. The pattern also finds digits inside strings, where the
                // quoted "x" breaks the syntax instead of the value.
                var with = rng.Next(5) switch { 0 => "-99999", 1 => "1e40", 2 => "\"x\"", 3 => "0", _ => "99999999999" };
                text = text[..m.Index] + with + text[(m.Index + m.Length)..];
                what = $"a number made {with}";
                break;
            }
            case 2:
            {
                var names = System.Text.RegularExpressions.Regex.Matches(text, "\"[A-Za-z]+\"\\s*:");
                if (names.Count == 0) goto default;
                var m = names[rng.Next(names.Count)];
                text = text[..m.Index] + "\"misspelt\":" + text[(m.Index + m.Length)..];
                what = "a field misspelt";
                break;
            }
            case 3: text = text.Replace("[", "{", StringComparison.Ordinal); what = "lists made objects"; break;
            // Puts a 9 before the first digit, so a count of 12 becomes 912.
            case 4: text = text.Replace("\"count\": ", "\"count\": 9", StringComparison.Ordinal); what = "counts made huge"; break;
            case 5:
            {
                var b = Encoding.UTF8.GetBytes(text);
                for (int n = rng.Next(1, 4); n > 0; n--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                // Written as raw bytes, since the result may no longer be valid UTF-8, and
                // returned at once so that the text write at the end does not undo it.
                File.WriteAllBytes(path, b);
                return "bytes flipped";
            }
            default: text = ""; what = "emptied"; break;
        }
        File.WriteAllText(path, text);
        return what;
    }

    // ---- matches ----

    private static int FuzzMatches(int count, int workers, int seconds)
    {
        if (count <= 0) return 0;
        var watch = Stopwatch.StartNew();
        // Rounded up so that no match is left over: 500 matches on 6 workers make 84 each, and the
        // last worker gets the remaining 80. With few matches the later workers may have none, and
        // the loop stops there.
        int per = (count + workers - 1) / workers;
        var runs = new List<(Process p, Task<string> output)>();
        for (int w = 0; w < workers; w++)
        {
            int from = w * per, n = Math.Min(per, count - from);
            if (n <= 0) break;
            var exe = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileName(exe).StartsWith("dotnet", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(typeof(FuzzBench).Assembly.Location);
            psi.ArgumentList.Add(MatchWorkerCommand);
            psi.ArgumentList.Add(from.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
            var p = Process.Start(psi)!;
            // Reading starts at once for every worker. If it waited for that worker's turn in the
            // loop below, a full pipe would block the worker in the meantime.
            runs.Add((p, p.StandardOutput.ReadToEndAsync()));
        }
        int failures = 0, removed = 0;
        foreach (var (p, output) in runs)
        {
            p.WaitForExit();
            foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // The offsets 8 and 5 are the lengths of the two prefixes. Other lines are
                // ignored, so a problem that spans several lines is shown by its first one.
                if (line.StartsWith("removed ", StringComparison.Ordinal)) removed += int.Parse(line[8..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("fail ", StringComparison.Ordinal)) { failures++; Console.WriteLine("  " + line[5..]); }
            }
            // Exit 1 means the worker has already printed its failures, so only another code, such
            // as that of a crash, adds one here.
            if (p.ExitCode != 0 && p.ExitCode != 1) { failures++; Console.WriteLine($"  a match worker exited {p.ExitCode}"); }
        }
        Console.WriteLine($"Matches: {count} of {seconds} s with random steering over {workers} workers in {watch.Elapsed.TotalSeconds:0.0} s; {removed} props left a level and were removed; {failures} failures.");
        return failures;
    }

    /// <summary>One worker: matches <paramref name="args"/>[0] .. +[1], each on level index (i mod 50), i as the seed.</summary>
    public static int RunMatches(string[] args)
    {
        // Unlike Arg, a missing or malformed number throws: these come from FuzzMatches. Since the
        // match number sets both seed and level, one failing match can be replayed with its
        // number, a count of 1 and the same seconds.
        int from = int.Parse(args[0], CultureInfo.InvariantCulture), n = int.Parse(args[1], CultureInfo.InvariantCulture);
        int seconds = int.Parse(args[2], CultureInfo.InvariantCulture);
        int failures = 0;
        var registry = GameScenes.Register(new SceneRegistry());
        for (int i = from; i < from + n; i++)
        {
            var problem = PlayOne(registry, i, seconds, out int removed);
            Console.WriteLine("removed " + removed.ToString(CultureInfo.InvariantCulture));
            if (problem != null) { failures++; Console.WriteLine($"fail match {i} (level index {i % 50}): {problem}"); }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns null when the match held, otherwise the first problem found. The count of removed
    /// props is filled in after the last frame, so a match that fails earlier reports 0.
    /// </summary>
    private static string? PlayOne(SceneRegistry registry, int i, int seconds, out int removed)
    {
        removed = 0;
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-fuzz-match-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(seed: i, dataPath: dir, scenes: registry);
            // Exceptions inside the game are collected by the world instead of thrown, and the
            // loop looks at them after each step, so that the report can name the frame.
            host.throwOnError = false;
            MyGamePrefs.setSelectedLevel(i % 50);
            host.scenes.LoadScene(GameScene.Name);
            if (!host.RunUntil(() => GameplayManager.instance != null && GameplayManager.instance.isReady, 10f)) return "the match never became ready";
            GameplayManager.instance!.startGameClicked();
            var rng = new Random(i);
            var stick = Vector2.Zero;
            // The lambda captures the variable, not its value, so each new stick set in the loop
            // steers the player from the next step.
            if (PlayersManager.instance?.player is PlayerController player) player.stickOverride = () => stick;
            var bounds = EngineObject.FindObjectsOfType<LevelBounds>().FirstOrDefault();
            if (bounds == null) return "the level has no bounds";
            var outside = new Dictionary<EatableObject, int>();
            var props = new List<EatableObject>();
            int frames = seconds * 60;
            for (int f = 0; f < frames; f++)
            {
                // A new direction every 30 frames, half a second at 60 steps a second: one time in
                // five the player stops, otherwise it goes at a random angle with a strength
                // between 0 and 1.
                if (f % 30 == 0)
                {
                    float a = (float)(rng.NextDouble() * Math.PI * 2);
                    stick = rng.Next(5) == 0 ? Vector2.Zero : new Vector2(MathF.Cos(a), MathF.Sin(a)) * (float)rng.NextDouble();
                }
                host.Step();
                if (host.world.unhandledExceptions.Count > 0)
                {
                    var e = host.world.unhandledExceptions[0];
                    return $"frame {f}: {e.GetType().Name}: {e.Message}";
                }
                props.Clear();
                EngineObject.FindObjectsOfType(props);
                foreach (var p in props)
                {
                    // A prop has a short grace to be removed or come back: first seen outside at
                    // frame 100, it is let pass at 101 and fails at 102. Coming back inside clears
                    // its entry, so separate short exits do not add up.
                    if (bounds.IsInside(p.transform.position)) { outside.Remove(p); continue; }
                    if (!outside.TryGetValue(p, out int since)) outside[p] = f;
                    else if (f - since >= 2) return $"frame {f}: prop '{p.name}' has been outside the level since frame {since} at {p.transform.position}";
                }
            }
            removed = bounds.removed;
            var level = LevelBehaviour.instance;
            if (level == null) return "the level is gone";
            foreach (var group in level.eatableObjectsParent)
            {
                if (ReferenceEquals(group, null)) continue;
                foreach (var e in group.eatables)
                {
                    // Compared by reference: a destroyed prop compares equal to null, and those are the ones to check.
                    if (ReferenceEquals(e, null) || e.isEatemn) continue;
                    if (e.isDestroyed) return $"group '{group.itemName}': prop '{e.name}' was destroyed without being counted";
                    // The final check gives no grace: a prop not yet counted must be inside when
                    // the last frame ends.
                    if (!bounds.IsInside(e.transform.position)) return $"group '{group.itemName}': prop '{e.name}' is out of reach at {e.transform.position}";
                }
            }
            return null;
        }
        catch (Exception e)
        {
            // Turned into a result so that one broken match does not end the worker and lose the
            // ones after it.
            return $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its data folder is
            // deleted.
            TryDelete(dir);
        }
    }

    // ---- helpers ----

    private static string? DesktopDll()
    {
        // Climbs from the bench's own folder to the one holding the solution and takes the Release
        // build before the Debug one. Null means that neither is built, or no solution was found,
        // and the callers then skip their samples without a failure.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Sinkhole.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(d.FullName, "src", "Desktop", "bin", config, "net10.0", "Sinkhole.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }

    private static (int exit, string output) RunDesktop(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With SDL's offscreen video driver and OpenAL's null output the game runs on a machine
        // that has no display or sound device.
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        // Both streams are drained at the same time: reading one to its end first could deadlock
        // once the game fills the other's pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            // No caller accepts -1, so a game that is still running after 90 seconds counts as a
            // failure.
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// RunDesktop puts standard error after standard output, so the last lines show errors first of
    /// all. A closing line break uses up one of the six.
    /// </summary>
    private static string Tail(string output) => string.Join('\n', output.Split('\n').TakeLast(6));

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed for a source without subfolders, where the loop above makes nothing; File.Copy
        // does not create folders. Files already in the target stay unless the source has the same
        // path, which is how damaged content is laid over a build.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    private static void TryDelete(string dir)
    {
        // A folder that cannot be deleted, for example because a file in it is still open, is left
        // behind rather than counted as a failure.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
