/*
 * Guards the dependency rules between the game's folders by reading source and project text, not
 * compiled code. One test walks the game's .cs files, turns each file's folder into a dotted name,
 * asks Allowed for the folders it may use and compares them with the file's using lines. The other
 * reads the project file and rejects references to development or window libraries. Both start
 * from FindRepository, so they need the source tree above the test binaries.
 */
using System.Text.RegularExpressions;

namespace Sinkhole.Game.Tests;

public sealed class ArchitectureTests
{
    // The folders each game folder may use; docs/architecture.md gives the reasons.
    private static readonly string[] Platform = { "Platform" };
    private static readonly string[] Progress = { "Platform", "Progress", "App", "Lobby" };
    private static readonly string[] App = { "Platform", "Progress", "App", "Arena", "Lobby" };
    private static readonly string[] Ads = { "Platform", "Progress", "App", "Ads", "Lobby" };
    /// <summary>
    /// Match is absent here while MatchFolders lists Lobby, so that dependency runs one way.
    /// </summary>
    private static readonly string[] Lobby = { "Platform", "Progress", "App", "Ads", "Lobby", "Arena", "PowerUps", "Content.Data" };
    private static readonly string[] MatchFolders = { "Platform", "Progress", "App", "Ads", "Lobby", "Arena", "Match", "PowerUps", "Content.Data" };
    private static readonly string[] ContentLoading = { "Platform", "Progress", "Arena", "PowerUps", "Content.Data", "Content.Props", "Content.Levels" };

    /// <summary>
    /// Null means no restriction, while an unknown folder throws, so a new folder cannot slip in
    /// unlisted. The three named Content folders must stand above the prefix arm, or they would
    /// become unrestricted too.
    /// </summary>
    private static string[]? Allowed(string folder) => folder switch
    {
        "Platform" => Platform,
        "Progress" => Progress,
        "App" => App,
        "Ads" => Ads,
        "Lobby" => Lobby,
        "Arena" or "Match" or "PowerUps" => MatchFolders,
        "Content.Data" or "Content.Props" or "Content.Levels" => ContentLoading,
        _ when folder == "Content" || folder.StartsWith("Content.", StringComparison.Ordinal) => null, // builders: anything
        _ => throw new InvalidOperationException($"The game folder '{folder}' is not in the architecture table; add it there and to docs/architecture.md."),
    };

    [Fact]
    public void EveryGameFile_UsesOnlyTheFoldersItsFolderMayUse()
    {
        var root = Path.Combine(FindRepository(), "src", "Game");
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            // Nested folders become dotted names to match the table: Content/Props/X.cs gives
            // "Content.Props". A file directly in the root gives an empty name, which Allowed
            // rejects by throwing.
            var folder = (Path.GetDirectoryName(rel) ?? "").Replace(Path.DirectorySeparatorChar, '.');
            var allowed = Allowed(folder);
            if (allowed == null) continue;
            foreach (System.Text.RegularExpressions.Match m in Regex.Matches(File.ReadAllText(file), @"^using Sinkhole\.Game\.([A-Za-z.]+);", RegexOptions.Multiline))
            {
                var used = m.Groups[1].Value;
                // The whole captured name must equal an entry, so "Content.Data" in a list does
                // not permit "Content" or "Content.Levels".
                if (!allowed.Contains(used)) faults.Add($"{rel} uses {used}");
            }
        }
        Assert.True(faults.Count == 0, "dependencies the architecture does not allow:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void GameProject_ReferencesNeitherTheDevelopmentScenesNorTheWindowLibraries()
    {
        var project = File.ReadAllText(Path.Combine(FindRepository(), "src", "Game", "Sinkhole.Game.csproj"));
        var references = Regex.Matches(project, @"<(ProjectReference|PackageReference) Include=""([^""]+)""").Select(m => m.Groups[2].Value).ToList();
        // Without this, a pattern that no longer matched the project file would let the next check
        // pass on an empty list.
        Assert.NotEmpty(references);
        Assert.DoesNotContain(references, r => r.Contains("Sinkhole.Dev", StringComparison.Ordinal) || r.Contains("MonoGame", StringComparison.Ordinal) || r.Contains("Jitter2", StringComparison.Ordinal));
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sinkhole.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Sinkhole.sln) was not found above " + AppContext.BaseDirectory);
    }
}
