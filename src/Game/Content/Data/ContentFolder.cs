namespace Sinkhole.Game.Content.Data;

/// <summary>
/// Where the shipped content lives: <c>content/</c> beside the executable (the build copies it there),
/// else the nearest <c>content/</c> folder above it (running from a source tree).
/// </summary>
public sealed class ContentFolder
{
    public ContentFolder(string root) => this.root = Path.GetFullPath(root);

    public string root { get; }
    public string dataFolder => Path.Combine(root, "data");
    public string levelsFolder => Path.Combine(root, "levels");

    public string DataFile(string name) => Path.Combine(dataFolder, name);

    private static ContentFolder? s_default;

    public static ContentFolder Default => s_default ??= new ContentFolder(Locate(AppContext.BaseDirectory));

    public static string Locate(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        throw new DataAssetException("content", "", $"no content/data folder was found beside or above {startDirectory}");
    }
}
