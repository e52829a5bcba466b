/*
 * Checks how DesktopSettings turns a settings file into values and back, using real files in a
 * temporary folder. LoadWith writes raw JSON under DesktopSettings.FileName and loads it from
 * there, so a case controls the exact text on disk. The save cases change the loaded object, save
 * it, then look at both the reloaded values and the files left in the folder. xUnit builds a new
 * instance for each case, so no case sees another's files.
 */
using Sinkhole.Desktop.Host;

namespace Sinkhole.Desktop.Tests.Host;

public class DesktopSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sinkhole-settings-").FullName;

    /// <summary>
    /// Recursive, because the cases leave files behind and deleting a folder that is not empty
    /// would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private DesktopSettings LoadWith(string json)
    {
        File.WriteAllText(Path.Combine(_dir, DesktopSettings.FileName), json);
        return DesktopSettings.Load(_dir);
    }

    [Fact]
    public void Antialiasing_IsAutoWhenTheFileSaysNothing()
    {
        // No file exists yet at this point; the next check covers a file that lacks the key.
        Assert.True(DesktopSettings.Load(_dir).autoAntialiasing);
        Assert.True(LoadWith("{ \"vsync\": false }").autoAntialiasing);
    }

    /// <summary>
    /// Numbers need not be exact levels: 1 and -3 give 0, 3 goes up to 4, and 16 is held at 8. The
    /// word is matched whatever its case or outer spaces.
    /// </summary>
    [Theory]
    [InlineData("\"auto\"", true, 4)]
    [InlineData("\" AUTO \"", true, 4)]
    [InlineData("0", false, 0)]
    [InlineData("1", false, 0)]
    [InlineData("2", false, 2)]
    [InlineData("3", false, 4)]
    [InlineData("8", false, 8)]
    [InlineData("16", false, 8)]
    [InlineData("-3", false, 0)]
    public void Antialiasing_ReadsAutoOrAFixedLevel(string value, bool auto, int samples)
    {
        var s = LoadWith($"{{ \"antialiasing\": {value}, \"vsync\": false }}");
        Assert.Equal(auto, s.autoAntialiasing);
        Assert.Equal(samples, s.multiSampleCount);
        Assert.False(s.vsync);
    }

    [Fact]
    public void Antialiasing_ThatIsNeitherGivesTheDefaults_AndLeavesTheFileAlone()
    {
        const string text = "{ \"antialiasing\": \"smooth\", \"fullscreen\": true }";
        var s = LoadWith(text);
        Assert.True(s.autoAntialiasing);
        // The text says true, so false here shows that one bad value discards the file's other
        // settings too.
        Assert.False(s.fullscreen);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_dir, DesktopSettings.FileName)));
    }

    [Fact]
    public void Antialiasing_IsWrittenBackAsTheFileSpellsIt()
    {
        var json = System.Text.Json.JsonSerializer.Serialize(new DesktopSettings(), DesktopSettingsJson.Default.DesktopSettings);
        Assert.Contains("\"antialiasing\": \"auto\"", json);
        var fixedFour = System.Text.Json.JsonSerializer.Serialize(new DesktopSettings { antialiasing = 4 }, DesktopSettingsJson.Default.DesktopSettings);
        Assert.Contains("\"antialiasing\": 4", fixedFour);
    }

    [Fact]
    public void Save_RemembersTheFullScreenChoice_AndKeepsTheOtherSettings()
    {
        var s = LoadWith("{ \"vsync\": false, \"antialiasing\": 2 }");
        s.fullscreen = true;
        Assert.True(s.Save(_dir));
        var again = DesktopSettings.Load(_dir);
        Assert.Equal((true, false, 2), (again.fullscreen, again.vsync, again.multiSampleCount));
        // A finished save must leave no temporary file beside the settings.
        Assert.False(File.Exists(Path.Combine(_dir, DesktopSettings.FileName + ".tmp")));
    }

    [Fact]
    public void Save_OverAnUnreadableFile_KeepsThatFileAside()
    {
        const string damaged = "{ \"fullscreen\": tru";
        // The JSON breaks off inside a value, yet Load must still return an object that can be
        // changed and saved.
        var s = LoadWith(damaged);
        s.fullscreen = true;
        Assert.True(s.Save(_dir));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_dir, DesktopSettings.FileName + ".unreadable")));
        Assert.True(DesktopSettings.Load(_dir).fullscreen);
    }

    [Fact]
    public void Save_WhereTheFolderCannotBeWritten_SaysSoAndThrowsNothing()
    {
        // A plain file where the folder should be.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        Assert.False(new DesktopSettings { fullscreen = true }.Save(blocker));
    }
}
