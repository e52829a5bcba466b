using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Progress;

namespace Sinkhole.Dev;

/// <summary>
/// The lobby as start-up leaves it, with level 49 chosen, which presses Play by itself half a second in: the
/// launch benchmark times the load from there to the match's first frame.
/// </summary>
public static class PlayBenchScene
{
    public const string Name = "Play Level 49";
    public const int LevelIndex = 49;

    public static void Build(Scene scene)
    {
        MyGamePrefs.setSelectedLevel(LevelIndex);
        SoundLibrary.WarmUp();
        BootScene.WarmSelectedLevel();
        MenuScene.Build(scene);
        new SceneObject("PressPlay").AddComponent<PressPlay>();
    }

    private sealed class PressPlay : Behaviour
    {
        private float _waited;

        protected override void Update()
        {
            _waited += Time.unscaledDeltaTime;
            if (_waited < 0.5f || SceneLoader.Instance is not { isLoading: false }) return;
            enabled = false;
            SceneLoader.Load(GameScene.Name);
        }
    }
}
