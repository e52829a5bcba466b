using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content;

/// <summary>
/// The lobby scene "Menu" as it stands for now: one screen with a Play button that starts a match. The way back
/// from a match lands here.
/// </summary>
public static class MenuScene
{
    public const string Name = GameplayManager.MenuSceneName;

    public static void Build(Scene scene)
    {
        if (GameManager.instance == null) new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("Main Camera").AddComponent<Camera>(c => c.fieldOfView = 50f);
        var canvas = UiKit.Canvas("MenuCanvas", 10);
        var back = UiKit.Stretch("Background", canvas.transform);
        back.AddComponent<Image>(i => i.color = new Color(0.1f, 0.13f, 0.22f));
        UiKit.Label("Title", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(1400f, 200f), "Sinkhole", 150, new Color(1f, 0.8f, 0.25f), true, new Vector2(0f, 200f));
        var level = MyGamePrefs.getSelectedLevel() + 1;
        UiKit.Label("Level", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 80f), "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Color.white, false, new Vector2(0f, 40f));
        var play = UiKit.Panel("PlayButton", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(460f, 150f), new Color(0.25f, 0.75f, 0.4f), new Vector2(0f, -150f), 40);
        UiKit.Label("Label", play.transform, new Vector2(0.5f, 0.5f), new Vector2(460f, 150f), "Play", 80, Color.white);
        play.sceneObject.AddComponent<Button>(b => b.targetGraphic = play).onClick.AddListener(() =>
        {
            if (AudioManager.instance != null) AudioManager.instance.playButton();
            World.Current.scenes.LoadSceneAsync(GameScene.Name);
        });
    }
}
