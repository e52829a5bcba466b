using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Content;

/// <summary>
/// The lobby scene "Menu": the director, the screens with their footer and header, and behind them the
/// showcase street with its camera. The way back from a match lands here, under the cloud transition.
/// </summary>
public static class MenuScene
{
    public const string Name = GameplayManager.MenuSceneName;

    public static void Build(Scene scene)
    {
        // A lobby opened directly (development, tests) brings up the run-wide objects as start-up does.
        var gm = Bootstrap.Ensure();
        SoundRig.BuildSoundsManager();

        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(c => c.fieldOfView = 50f);
        var showcase = ShowcaseStreet.Build(camera);
        var holeCanvas = new SceneObject("HoleCanvas");
        holeCanvas.SetActive(false);

        var screens = LobbyScreens.Build(camera, holeCanvas);
        var ui = screens.ui;

        // The clouds are built while shown, so they collect their animations; the director shows them again after a match.
        var clouds = NoticeViews.BuildCloudTransition();
        foreach (var image in clouds.GetComponentsInChildren<Image>(includeInactive: true)) image.raycastTarget = false;
        clouds.sceneObject.SetActive(false);

        var menu = new SceneObject("MenuManager").AddComponent<MenuManager>(m =>
        {
            m.menuUI = ui;
            m.startCloudTween = clouds;
            m.playerSkinManager = showcase.skins;
        });
        LobbyMainMenu.Build(screens.content[(int)MenuPanels.mainMenu], ui, menu);
        LobbyProgress.Build(screens, screens.popups, menu);
        ui.dailyRewardsInterface = LobbyShops.Build(screens, menu, holeCanvas).dailyRewards;
        LobbyPopups.BuildBonusPanels(screens.popups, ui);
        RewardPanelsView.EnsureBuilt(gm);
        var main = screens.content[(int)MenuPanels.mainMenu];
        // Left of the settings button in the top-right corner.
        QuitPromptView.Build(main, screens.canvas.transform, new Vector2(-170f, -35f));
        // Every control of the lobby clicks.
        ButtonSound.MarkAll(screens.canvas);
    }
}
