/*
 * Builds the lives widget, both chests and the modes and settings screens on one canvas in a
 * single pass, with no lobby scene behind them.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Progress;

namespace Sinkhole.Dev;

/// <summary>A development scene with the lobby's progress pieces side by side, to look at them.</summary>
public static class ProgressDemoScene
{
    public const string Name = "ProgressDemo";

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        var canvas = UiKit.Canvas("ProgressCanvas", 10);
        // Image is qualified through Engine.UI because this file does not import that namespace.
        UiKit.Stretch("Background", canvas.transform).AddComponent<Engine.UI.Image>(i => i.color = new Color(0.1f, 0.13f, 0.22f));
        ProgressViews.BuildLifeManager();
        ProgressViews.BuildLivesWidget(canvas.transform, new Vector2(170f, -60f));
        ProgressViews.BuildStarChest(canvas.transform, new Vector2(-520f, -250f));
        ProgressViews.BuildLevelChest(canvas.transform, new Vector2(-520f, 80f));
        // The modes are written out here, so a change to the game's own mode list does not show in
        // this scene; their unlock levels rise from 0 to 8.
        ProgressViews.BuildModesScreen(canvas.transform, new[]
        {
            new ModeInfo { itemName = "Classic", unlockAtLevel = 0 },
            new ModeInfo { itemName = "Rush", unlockAtLevel = 3 },
            new ModeInfo { itemName = "Giant", unlockAtLevel = 8 },
        });
        ProgressViews.BuildSettingsScreen(canvas.transform);
    }
}
