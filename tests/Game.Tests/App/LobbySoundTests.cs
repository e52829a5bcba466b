/*
 * Boots the game into its lobby with the music setting on or off and checks what can be heard.
 * Boot stores the setting and loads the boot scene, and the tests then inspect the audio sources
 * owned by SoundsManager and the short-lived StartupSound object. The last test looks at the
 * buttons of the menu scene and clicks one through the UI.
 */
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>The lobby is not silent: its music, the click of its controls and the start-up jingle, by the music setting.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbySoundTests
{
    private static HeadlessHost Boot(int music)
    {
        var host = new HeadlessHost(seed: 2, scenes: GameScenes.Register(new SceneRegistry()));
        host.InputDriver().WindowSize(1920, 1080);
        // Stored before the boot scene loads, so the start-up code already sees it.
        MyGamePrefs.getMusic = music;
        host.scenes.LoadScene(BootScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(MenuScene.Name) && !SceneLoader.Instance!.isLoading, 2f));
        return host;
    }

    private static AudioSource Music() => SoundsManager.instance!.transform.Find("Music")!.sceneObject.GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void TheLobby_PlaysItsMusic_AndTheJingleOnlyWithMusicOn(int music)
    {
        using var host = Boot(music);
        var jingle = EngineObject.FindObjectOfType<StartupSound>();
        // With music off, a missing jingle and a silent one both pass.
        Assert.Equal(music == 1, jingle != null && jingle.source!.isPlaying);
        // The music source always runs; the music setting mutes its mixer.
        Assert.True(Music().isPlaying);
        Assert.True(Music().outputAudioMixerGroup!.audioMixer.GetFloat(GameMixers.VolumeParameter, out float db));
        // In decibels, 0 leaves the level unchanged and -80 is practically silent.
        Assert.Equal(music == 1 ? 0f : -80f, db);
        host.RunFor(3f);
        Assert.Null(EngineObject.FindObjectOfType<StartupSound>()); // the jingle's object goes when it is over
    }

    [Fact]
    public void EveryLobbyButton_Clicks()
    {
        using var host = Boot(1);
        host.RunFor(0.5f);
        // Inactive buttons are included so that closed panels are covered too, and the scene
        // filter leaves out buttons that belong to other loaded scenes.
        var buttons = EngineObject.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.sceneObject.scene == host.scenes.GetSceneByName(MenuScene.Name)).ToList();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.GetComponent<ButtonSound>() != null, b.name + " has no click"));

        var click = SoundsManager.instance!.buttonSound!;
        // Silent beforehand, so the sound heard afterwards comes from the click.
        Assert.False(click.isPlaying);
        Assert.True(UiTestDriver.Click(MenuKit.Footer + "/ShopButton", host));
        Assert.True(click.isPlaying);
    }
}
