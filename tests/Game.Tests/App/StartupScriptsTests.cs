/*
 * Checks the small scripts that move the game on from a starting scene, and the text that steps
 * through loading lines. Most scene tests use a world of two almost empty scenes, where a script's
 * effect shows as "Next" being loaded. Waits are checked from both sides: the host runs to just
 * before the due time, nothing may have happened, and then it runs past it. Some tests stop
 * Time.timeScale to see how a script behaves while game time stands still.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>The start-up scripts and the rotating loading line, in a small world of two named scenes.</summary>
[Collection(GameCollection.Name)]
public sealed class StartupScriptsTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(scenes: new SceneRegistry()
            .Register("Start", _ => { })
            .Register("Next", _ => new SceneObject("nextRoot")));
        // A loader without a screen: these tests look at when the scene changes, not at the screen.
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        host.scenes.LoadScene("Start");
        return host;
    }

    private static bool InNext(HeadlessHost host) => host.scenes.IsLoaded("Next");

    [Fact]
    public void Starter_KeepsTheScreenAwake_AndLoadsItsSceneAtItsFirstFrame()
    {
        using var host = Host();
        // The scene name is set in the AddComponent callback so that it is in place when the
        // script reads it at its first frame.
        new SceneObject("Starter").AddComponent<Starter>(s => s.SceneName = "Next");
        host.Step(3);
        Assert.True(InNext(host));
        Assert.True(((HeadlessPlatform)Engine.Hosting.Platform.current).keepScreenOn);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void AdsStarter_ChangesSceneOneSecondAfterStart_WithTheStartUpSoundOnlyWhenMusicIsOn(int music, bool sound)
    {
        using var host = Host();
        MyGamePrefs.getMusic = music;
        var jingle = new SceneObject("Jingle");
        // The source has to outlive the start scene, so that it can still be asked whether it
        // plays around the time of the change.
        EngineObject.DontDestroyOnLoad(jingle);
        var source = jingle.AddComponent<AudioSource>(s =>
        {
            s.clip = SoundLibrary.Get("startup");
            // With play on awake off, only AdsStarter can have started the sound.
            s.playOnAwake = false;
        });
        new SceneObject("AdsStarter").AddComponent<AdsStarter>(a =>
        {
            a.nextSceneName = "Next";
            a.StarterAudio = source;
        });
        host.RunFor(0.9f);
        Assert.False(InNext(host));
        Assert.False(source.isPlaying);
        // Now 1.1 s have passed, just over the one-second wait. The sound is checked first, and
        // the two extra steps then give the scene load time to finish.
        host.RunFor(0.2f);
        Assert.Equal(sound, source.isPlaying);
        host.Step(2);
        Assert.True(InNext(host));
    }

    [Fact]
    public void AdsStarter_ShowBanner_ShowsTheMainNetworksBanner()
    {
        using var host = NoticeKit.Host();
        var (_, main, _, _) = AdsKit.FakeService(host);
        // Switched off, so it only serves the call (its own timed step would change the scene).
        var starter = new SceneObject("AdsStarter").AddComponent<AdsStarter>(a => a.enabled = false);
        starter.ShowBanner();
        // Leaves the ad service time to create the banner and show it before both flags are read.
        host.RunFor(1.5f);
        Assert.True(main.banner.created && main.banner.shown);
    }

    [Fact]
    public void ALoadOfASceneThatDoesNotExist_IsRefusedWithAMessage_AndTheGameStaysWhereItIs()
    {
        using var host = Host();
        new SceneObject("AdsStarter").AddComponent<AdsStarter>(); // still naming its placeholder scene
        host.RunFor(1.5f);
        Assert.True(host.scenes.IsLoaded("Start"));
        // A refused load must not leave the loader marked as busy, because it ignores further
        // requests while loading and the game could not change scene again.
        Assert.False(SceneLoader.Instance!.isLoading);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Error && e.message.Contains("No scene named 'AdsTesting'", StringComparison.Ordinal));
    }

    [Fact]
    public void NextSceneLoader_StartedWithTheClockStopped_RestoresItAndMovesOnAfterOneRealSecond()
    {
        using var host = Host();
        // The script has to undo this itself, or the next scene would open with its clock stopped.
        Time.timeScale = 0f;
        new SceneObject("NextSceneLoader").AddComponent<NextSceneLoader>(n => n.scenename = "Next");
        host.RunFor(0.9f);
        Assert.False(InNext(host));
        // At 0.9 s the clock already runs again while the scene has yet to change, so restoring it
        // does not wait for the load.
        Assert.Equal(1f, Time.timeScale);
        host.RunFor(0.2f);
        host.Step(2);
        Assert.True(InNext(host));
    }

    /// <summary>
    /// Builds a text object with its line cycler. Both fields are filled in the callback, before
    /// the component's first frame, and the pair is returned so that tests can read the shown text
    /// and the line counter.
    /// </summary>
    private static (LoadingText line, Text text) Line(params string[] lines)
    {
        var so = new SceneObject("Line", null, new RectTransform());
        var text = so.AddComponent<Text>();
        var line = so.AddComponent<LoadingText>(l =>
        {
            l.text = text;
            l.loadingStrings = lines.ToList();
        });
        return (line, text);
    }

    [Fact]
    public void LoadingText_ShowsItsLinesThreeGameSecondsApart_AndKeepsTheLast()
    {
        using var host = new HeadlessHost();
        var (line, text) = Line("a", "b", "c", "d", "e");
        var seen = new List<string>();
        host.RunFor(0.5f); // sampled mid-second, clear of the changes
        // Sixteen samples, from 0.5 s to 15.5 s. The fourth, at 3.5 s, is the first after a change
        // and reads "b"; "e" gets four because nothing follows it.
        for (int second = 0; second <= 15; second++)
        {
            seen.Add(text.text);
            host.RunFor(1f);
        }
        // Lines change at 3, 6, 9 and 12 s; the fifth stays (samples at 0.5 s, 1.5 s, ...).
        Assert.Equal("a a a b b b c c c d d d e e e e".Split(' '), seen);
        Assert.Equal(5, line.count); // one past the last line: the cycle has stopped
    }

    [Fact]
    public void LoadingText_WithOneLine_ShowsItAndStops_AndWaitsInGameTime()
    {
        using var host = new HeadlessHost();
        var (one, oneText) = Line("only");
        host.RunFor(3.5f);
        Assert.Equal("only", oneText.text);
        Assert.Equal(1, one.count);
        // Six more seconds would cover two further changes, yet neither the text nor the counter
        // may move.
        host.RunFor(6f);
        Assert.Equal(("only", 1), (oneText.text, one.count));

        var (paused, pausedText) = Line("first", "second");
        Time.timeScale = 0f;
        // Five seconds would be past the first change if the wait ran in real time. The first line
        // appears all the same, so showing it needs no game time.
        host.RunFor(5f);
        Assert.Equal("first", pausedText.text);
        Assert.Equal(0, paused.count);
    }
}
