using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>
/// Builds the sound managers with every slot filled from the <see cref="SoundLibrary"/>, routed through
/// the world's music and effects mixers. Scene builders call these; other features that own a sound
/// source of their own (the start-up sound, the shop's item clicks, the leaderboard climb) use <see cref="Source"/>.
/// </summary>
public static class SoundRig
{
    /// <summary>A child object with a source for one library clip, routed to the effects or the music mixer.</summary>
    public static AudioSource Source(Transform? parent, string objectName, string clipName, bool music = false, bool loop = false, float volume = 1f)
    {
        var mixers = GameMixers.current;
        var so = new SceneObject(objectName, parent);
        return so.AddComponent<AudioSource>(s =>
        {
            s.clip = SoundLibrary.Get(clipName);
            s.playOnAwake = false;
            s.loop = loop;
            s.volume = volume;
            s.outputAudioMixerGroup = music ? mixers.musicGroup : mixers.soundGroup;
        });
    }

    private static List<AudioSource> Sources(Transform parent, string objectName, string clipPrefix, float volume)
        => SoundLibrary.Variants(clipPrefix).Select((c, i) => Source(parent, $"{objectName} {i}", c.name, volume: volume)).ToList();

    /// <summary>The match's sound manager, with its music starting at its first frame.</summary>
    public static AudioManager BuildAudioManager(Transform? parent = null)
    {
        var world = World.Current;
        AudioManager manager = null!;
        world.Batch(() =>
        {
            var mixers = GameMixers.current;
            var root = new SceneObject("AudioManager", parent);
            var t = root.transform;
            manager = root.AddComponent<AudioManager>(m =>
            {
                m.musicGroup = mixers.musicGroup;
                m.soundGroup = mixers.soundGroup;
                m.button = Source(t, "Button", "click", volume: 0.7f);
                m.gameplaAudio = Source(t, "Music", "music-match", music: true, loop: true, volume: 0.55f);
                m.eatAi = Source(t, "Eat Rival", "gulp", volume: 0.9f);
                m.playerScaleUp = Source(t, "Scale Up", "levelup", volume: 0.8f);
                m.playerMoveAudio = Source(t, "Move", "loop-move", loop: true, volume: 0.4f);
                m.eatSomething = Sources(t, "Eat", "pop-", 0.7f);
                m.carAudioClips = Sources(t, "Car", "horn-", 0.6f);
                m.policeCarAudioClip = Sources(t, "Police", "siren-", 0.55f);
                m.femaleAudioClips = Sources(t, "Female", "yelp-female-", 0.7f);
                m.maleAudioClips = Sources(t, "Male", "yelp-male-", 0.7f);
                m.speedPick = Source(t, "Speed Pick", "pick-speed", volume: 0.8f);
                m.magnetPick = Source(t, "Magnet Pick", "pick-magnet", volume: 0.8f);
                m.shieldPick = Source(t, "Shield Pick", "pick-shield", volume: 0.8f);
                m.shrinkPick = Source(t, "Shrink Pick", "pick-shrink", volume: 0.8f);
                m.magnetPickLoop = Source(t, "Magnet Loop", "loop-magnet", loop: true, volume: 0.35f);
                m.shrinkPickLoop = Source(t, "Shrink Loop", "loop-shrink", loop: true, volume: 0.35f);
            });
        });
        return manager;
    }

    /// <summary>The lobby's sound manager; the lobby's music plays from its own looping source on the music mixer.</summary>
    public static SoundsManager BuildSoundsManager(Transform? parent = null, bool withLobbyMusic = true)
    {
        var world = World.Current;
        SoundsManager manager = null!;
        world.Batch(() =>
        {
            var mixers = GameMixers.current;
            var root = new SceneObject("SoundsManager", parent);
            var t = root.transform;
            manager = root.AddComponent<SoundsManager>(m =>
            {
                m.musicGroup = mixers.musicGroup;
                m.soundGroup = mixers.soundGroup;
                m.buttonSound = Source(t, "Button", "click", volume: 0.7f);
                m.moveLoopSound = Source(t, "Move Loop", "loop-move", loop: true, volume: 0.4f);
                m.randomClick = Source(t, "Random Click", "tick", volume: 0.8f);
            });
            if (withLobbyMusic)
            {
                var music = Source(t, "Music", "music-lobby", music: true, loop: true, volume: 0.55f);
                music.playOnAwake = true;
            }
        });
        return manager;
    }

    /// <summary>The run-wide one-shot player with all its clips, on a source of its own object.</summary>
    public static SoundHandler BuildSoundHandler(Transform? parent = null)
    {
        var world = World.Current;
        SoundHandler handler = null!;
        world.Batch(() =>
        {
            var mixers = GameMixers.current;
            var root = new SceneObject("SoundHandler", parent);
            var source = root.AddComponent<AudioSource>(s =>
            {
                s.playOnAwake = false;
                s.outputAudioMixerGroup = mixers.soundGroup;
            });
            handler = root.AddComponent<SoundHandler>(h =>
            {
                h.effectsource = source;
                h.clicksound = SoundLibrary.Get("click");
                h.cashpickup = SoundLibrary.Get("coin");
                h.glassbreak = SoundLibrary.Get("glass");
                h.waterdrown = SoundLibrary.Get("water");
                h.levelcomplete = SoundLibrary.Get("level-complete");
                h.levelcompletescreen = SoundLibrary.Get("level-complete-screen");
                h.LevelFailed = SoundLibrary.Get("level-failed");
                h.hitbump = SoundLibrary.Get("bump");
                h.down = SoundLibrary.Get("down");
            });
        });
        return handler;
    }
}
