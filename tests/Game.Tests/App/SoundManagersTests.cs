/*
 * Drives the game's sound managers and button sounds in a headless world, where a recording
 * backend stands in for audio output so that plays can be counted and their clip, volume and loop
 * flag read. A typical test builds a manager, steps the host so that start-up takes effect, calls
 * the manager and reads the record. Tests of the match manager clear the record after the first
 * step, because the match music starts there. Managers are reached through static instances and
 * delegates, so several tests also check what those hold once a manager is destroyed.
 */
using System.Reflection;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>
/// xUnit creates a new instance for each test, so host and recorder start fresh. Classes in the
/// same collection don't run in parallel with each other, which matters because instances, mixers
/// and saved settings are static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoundManagersTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 3);
    private readonly RecordingAudioBackend _rec = new();

    /// <summary>
    /// The recorder goes in before a test builds a manager, so that plays from the first frame are
    /// caught too.
    /// </summary>
    public SoundManagersTests() => _host.world.GetSystem<AudioSystem>().SetBackend(_rec);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finds the slots by reflection: public instance fields of exactly these four types, with
    /// their current values. A slot added to a manager later is therefore checked for being filled
    /// without a change here, while properties and fields of other types are passed over.
    /// </summary>
    private static IEnumerable<(string slot, object? value)> Slots(object manager)
        => manager.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioSource) || f.FieldType == typeof(List<AudioSource>) || f.FieldType == typeof(AudioClip) || f.FieldType == typeof(AudioMixerGroup))
            .Select(f => (f.Name, f.GetValue(manager)));

    [Fact]
    public void BuiltManagers_HaveEverySlotFilled()
    {
        var managers = new object[] { SoundRig.BuildAudioManager(), SoundRig.BuildSoundsManager(), SoundRig.BuildSoundHandler() };
        foreach (var m in managers)
            foreach (var (slot, value) in Slots(m))
            {
                Assert.True(value != null, $"{m.GetType().Name}.{slot} is empty");
                if (value is AudioSource s && slot != "effectsource") Assert.True(s.clip != null, $"{m.GetType().Name}.{slot} has no clip"); // the one-shot player takes clips per call
                if (value is List<AudioSource> list)
                {
                    Assert.True(list.Count >= 2, $"{m.GetType().Name}.{slot} has fewer than two variants");
                    Assert.All(list, x => Assert.NotNull(x.clip));
                }
            }
        // Pins the exact set of audio fields, so adding, renaming or removing one fails here until
        // the list is updated. It also shows that the reflection above found something to check,
        // since an empty result would pass the loop.
        Assert.Equal(
            new[] { "button", "carAudioClips", "eatAi", "eatSomething", "femaleAudioClips", "gameplaAudio", "magnetPick", "magnetPickLoop", "maleAudioClips",
                    "musicGroup", "playerMoveAudio", "playerScaleUp", "policeCarAudioClip", "shieldPick", "shrinkPick", "shrinkPickLoop", "soundGroup", "speedPick" },
            Slots(managers[0]).Select(x => x.slot).Order(StringComparer.Ordinal));
        // Ordinal order puts capitals before lower case, which is why LevelFailed stands ahead of
        // cashpickup.
        Assert.Equal(
            new[] { "LevelFailed", "cashpickup", "clicksound", "down", "effectsource", "glassbreak", "hitbump", "levelcomplete", "levelcompletescreen", "waterdrown" },
            Slots(managers[2]).Select(x => x.slot).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void MatchMusic_StartsAtTheManagersFirstFrame_LoopingOnTheMusicMixer()
    {
        var am = SoundRig.BuildAudioManager();
        // Building alone plays nothing; the music comes with the first step.
        Assert.Empty(_rec.plays);
        _host.Step();

        var play = Assert.Single(_rec.plays);
        Assert.Equal("music-match", play.clip);
        Assert.True(play.loop);
        Assert.Same(GameMixers.current.musicGroup, am.gameplaAudio!.outputAudioMixerGroup);
        // One second past the clip's length, a source that did not loop would have stopped.
        _host.RunFor(SoundLibrary.Get("music-match").length + 1f);
        Assert.True(am.gameplaAudio.isPlaying);
    }

    [Fact]
    public void PlayRandomAte_PlaysOneSwallowSound_ChosenAtRandom()
    {
        var am = SoundRig.BuildAudioManager();
        _host.Step();
        _rec.Clear();

        am.playRandomAte();
        var first = Assert.Single(_rec.plays);
        Assert.StartsWith("pop-", first.clip);

        // The record is not cleared after the first call, so 41 picks in all have to yield at
        // least three different clips.
        for (int i = 0; i < 40; i++) am.playRandomAte();
        Assert.True(_rec.plays.Select(p => p.clip).Distinct().Count() >= 3, "the variants should all get their turn");
    }

    [Fact]
    public void EmptyListsAndAMissingManager_PlayNothing_WithoutFailing()
    {
        var am = SoundRig.BuildAudioManager();
        _host.Step();
        _rec.Clear();
        // Two separate cases follow: a live manager whose lists are empty, then no manager at all.
        // Both must return false or do nothing instead of indexing into an empty list or using a
        // null instance.
        am.eatSomething.Clear();
        am.carAudioClips.Clear();
        int last = 0;

        am.playRandomAte();
        Assert.False(AudioManager.PlayWithoutOverlap(m => m.carAudioClips, ref last));
        EngineObject.Destroy(am.sceneObject);
        // The step lets the destruction run before the static instance is read.
        _host.Step();
        Assert.Null(AudioManager.instance);
        Assert.False(AudioManager.PlayWithoutOverlap(m => m.femaleAudioClips, ref last));
        Assert.Empty(_rec.plays);
    }

    [Fact]
    public void OverlapGuard_KeepsACarSilentWhileItsLastSoundPlays_ThenPicksAgain()
    {
        var am = SoundRig.BuildAudioManager();
        _host.Step();
        _rec.Clear();
        // The caller owns this index. PlayWithoutOverlap reads it to see whether that source is
        // still playing and, when it starts a sound, writes back the index of the member it
        // picked, which the next line but one uses to find the source.
        int carLast = 0;

        Assert.True(AudioManager.PlayWithoutOverlap(m => m.carAudioClips, ref carLast));
        var started = am.carAudioClips[carLast];
        Assert.False(AudioManager.PlayWithoutOverlap(m => m.carAudioClips, ref carLast));
        Assert.Single(_rec.plays);

        // The same call that was refused above is allowed once the clip has run out, which has to
        // happen within 3 s.
        Assert.True(_host.RunUntil(() => !started.isPlaying, 3f));
        Assert.True(AudioManager.PlayWithoutOverlap(m => m.carAudioClips, ref carLast));
        Assert.Equal(2, _rec.plays.Count);

        // The guard only looks at this car's own last member: another car may still play the same one.
        int otherCar = carLast;
        // This copy names the source that is playing now, so the call is refused even though it
        // comes through another variable.
        Assert.False(AudioManager.PlayWithoutOverlap(m => m.carAudioClips, ref otherCar));
        // The remainder keeps the index inside the list: with three sources and a last index of 2
        // it becomes 0. That member is idle, so the guard lets the call through.
        int freshCar = (carLast + 1) % am.carAudioClips.Count;
        Assert.True(AudioManager.PlayWithoutOverlap(m => m.carAudioClips, ref freshCar));
    }

    [Fact]
    public void SoundSetting_Off_SilencesEffectsAtOnce_WhileMusicKeepsItsOwnSetting()
    {
        var am = SoundRig.BuildAudioManager();
        _host.Step();
        MyGamePrefs.getSound = 0;
        GameMixers.ApplySavedSettings();

        Assert.True(am.soundGroup!.audioMixer.GetFloat("vol", out var fx));
        // A mixer level of -80 reaches the backend as volume 0, as the play below shows, while a
        // level of 0 leaves sounds audible.
        Assert.Equal(-80f, fx);
        Assert.True(am.musicGroup!.audioMixer.GetFloat("vol", out var music));
        Assert.Equal(0f, music);
        am.playRandomAte();
        Assert.Equal(0f, _rec.plays[^1].volume);
        // A one-shot has its volume recorded as it starts, but the music is already playing, so
        // its voice is read after a step.
        _host.Step();
        Assert.True(_rec.voices.Single(v => v.clip.name == "music-match").volume > 0.3f);

        MyGamePrefs.getMusic = 2; // anything but 1 counts as off
        MyGamePrefs.getSound = 1;
        GameMixers.ApplySavedSettings();
        _host.Step();
        Assert.Equal(0f, _rec.voices.Single(v => v.clip.name == "music-match").volume);
        am.playRandomAte();
        Assert.True(_rec.plays[^1].volume > 0.3f);
    }

    [Fact]
    public void Mixers_StartFromTheSavedSettings()
    {
        // The setting is written before the build and nothing here calls ApplySavedSettings, so
        // building the manager must itself bring the mixers to the saved values.
        MyGamePrefs.getMusic = 0;
        var sm = SoundRig.BuildSoundsManager();
        Assert.True(sm.musicGroup!.audioMixer.GetFloat("vol", out var music));
        Assert.Equal(-80f, music);
        Assert.True(sm.soundGroup!.audioMixer.GetFloat("vol", out var fx));
        Assert.Equal(0f, fx);
    }

    [Fact]
    public void ButtonSoundControls_ClickThroughTheLobbyManager_AndFallSilentWhenItIsGone()
    {
        // Without the lobby music the record holds nothing but clicks, so whole-list comparisons
        // work.
        var sm = SoundRig.BuildSoundsManager(withLobbyMusic: false);
        var control = new SceneObject("Play");
        var button = control.AddComponent<Button>();
        control.AddComponent<ButtonSound>();
        _host.Step();

        button.onClick.Invoke();
        Assert.Equal(new[] { "click" }, _rec.plays.Select(p => p.clip));

        EngineObject.Destroy(sm.sceneObject);
        _host.Step();
        // The manager's handler has to leave the static delegate with it. The button outlives the
        // manager, and its next click must neither fail nor add a play.
        Assert.Null(ButtonSound.OnButtonClicked);
        button.onClick.Invoke();
        Assert.Single(_rec.plays);
    }

    [Fact]
    public void DestroyingAnOlderLobbyManager_KeepsTheNewerOnesClickHandler()
    {
        var old = SoundRig.BuildSoundsManager(withLobbyMusic: false);
        var newer = SoundRig.BuildSoundsManager(withLobbyMusic: false);
        // If the old manager cleared the static delegate without checking whose handler it held,
        // the newer one would lose its clicks.
        EngineObject.Destroy(old.sceneObject);
        _host.Step();

        Assert.NotNull(ButtonSound.OnButtonClicked);
        ButtonSound.OnButtonClicked!();
        Assert.Same(newer, SoundsManager.instance);
        // Exactly one play also shows that the old manager's handler is not still being called
        // beside the new one.
        Assert.Single(_rec.plays);
    }

    [Fact]
    public void MoveLoop_StopsWhenThePlayerStops_UntilTheManagerIsGone()
    {
        var sm = SoundRig.BuildSoundsManager(withLobbyMusic: false);
        // Reflection reaches the static delegate whatever its visibility, so the test can raise it
        // and see whether a subscriber is left. Movement reads the field anew at each call,
        // because subscribing and unsubscribing replace the delegate stored there.
        var raise = typeof(PlayerController).GetField(nameof(PlayerController.OnPlayerMovementChanged), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
        void Movement(bool moving) => ((Action<bool>?)raise.GetValue(null))?.Invoke(moving);

        sm.ManageMoveLoopSound(true);
        Assert.True(sm.moveLoopSound!.isPlaying);
        Movement(false);
        Assert.False(sm.moveLoopSound.isPlaying);

        EngineObject.Destroy(sm.sceneObject);
        _host.Step();
        // Null means that the last subscriber is gone; a handler left behind would keep calling
        // into a destroyed manager.
        Assert.Null(raise.GetValue(null));
    }

    [Fact]
    public void SoundHandler_SurvivesSceneLoads_AndALaterCopyDestroysItself()
    {
        // Both scenes build a handler, so loading B brings in a second one while the first is
        // still alive.
        var registry = new SceneRegistry()
            .Register("A", _ => SoundRig.BuildSoundHandler())
            .Register("B", _ => SoundRig.BuildSoundHandler());
        using var host = new HeadlessHost(scenes: registry);
        host.scenes.LoadScene("A");
        host.Step(2);
        var first = SoundHandler.instance;
        Assert.NotNull(first);

        host.scenes.LoadScene("B");
        // Gives the copy from B time to start, find the first handler and remove itself.
        host.Step(2);

        Assert.Same(first, SoundHandler.instance);
        Assert.Single(host.world.FindObjectsOfType<SoundHandler>());
    }

    [Fact]
    public void SoundHandler_OneShotsOverlap_AndTheLevelCompleteSoundIsAtHalfVolume()
    {
        var h = SoundRig.BuildSoundHandler();
        _host.Step();
        h.Click();
        h.Click();
        h.LevelCompleteSound();
        h.CashPick();

        Assert.Equal(2, _rec.PlayingCount("click"));
        // The click's recorded volume is the yardstick, so the test holds whatever level the mixer
        // and source add to both sounds.
        var full = _rec.plays.First(p => p.clip == "click").volume;
        Assert.Equal(full * 0.5f, _rec.plays.Single(p => p.clip == "level-complete").volume, 4);
        Assert.Equal(1, _rec.PlayCount("coin"));
    }

    [Fact]
    public void SoundHandler_WithoutASource_WarnsOnClickEachTime_AndStaysSilent()
    {
        var so = new SceneObject("Handler");
        var h = so.AddComponent<SoundHandler>(x => x.clicksound = SoundLibrary.Get("click"));
        _host.Step();
        // The missing source is reported as an error at start-up, before anything is played.
        Assert.Contains(_host.log.entries, e => e.level == LogLevel.Error && e.message.Contains("no sound source"));

        h.Click();
        h.Click();
        h.CashPick();
        // Two clicks give two messages. The CashPick call in between stays silent and adds none of
        // this text.
        Assert.Equal(2, _host.log.Count("Effect Source is null, cannot play sound."));
        Assert.Empty(_rec.plays);
    }

    [Fact]
    public void SoundHandler_TakesTheSourceOnItsOwnObject_WhenNoneIsSet()
    {
        var so = new SceneObject("Handler");
        // The source is on the object before the handler starts, so the handler can find it. Play
        // on awake is off, so the one recorded play can come only from the click.
        so.AddComponent<AudioSource>(s => s.playOnAwake = false);
        var h = so.AddComponent<SoundHandler>(x => x.clicksound = SoundLibrary.Get("click"));
        _host.Step();
        h.Click();
        Assert.Equal(1, _rec.PlayCount("click"));
    }
}
