using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content;

/// <summary>
/// The start-up scene "Boot": it brings up the run-wide objects, plays the start-up jingle and moves on to the
/// lobby at its first frame. The sounds and the saved level are prepared on worker threads meanwhile, so neither
/// the lobby nor the first match waits for them.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        SoundLibrary.WarmUp();
        WarmSelectedLevel();
        Bootstrap.Ensure();
        new SceneObject("Starter").AddComponent<Starter>(s => s.SceneName = MenuScene.Name);
        var jingle = new SceneObject("StartupSound");
        var source = SoundRig.Source(jingle.transform, "Source", "startup", volume: 0.8f);
        jingle.AddComponent<StartupSound>(s => s.source = source);
    }

    /// <summary>Lays out the level the lobby's Play opens on a worker thread (layouts are kept once made).</summary>
    public static void WarmSelectedLevel()
    {
        var content = GameContent.Shipped;
        int number = content.levelNumberManager.GetLevelNumber(MyGamePrefs.getSelectedLevel());
        Task.Run(() =>
        {
            // A level that cannot be laid out fails again, with its message, when the match builds it.
            try { content.Layout(number); }
            catch (Exception) { }
        });
    }
}
