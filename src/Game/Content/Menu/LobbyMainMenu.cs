/*
 * Builds the main menu's widgets under the content transform it is given and hands the live ones
 * to the two managers. The level label and name field are stored on the MenuUIManager, while both
 * buttons call into the MenuManager. Nothing is returned, so later access goes through those
 * references or by object path.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// The main menu's content ("MenuCanvas/Screens/MainMenu/Content/..."): the title, the level label, the
/// name field and the play controls.
/// </summary>
public static class LobbyMainMenu
{
    /// <summary>
    /// Must match the panel name in LobbyScreens.PanelNames and the "Content" child made by
    /// LobbyKit.Screen; the compiler won't catch a mismatch.
    /// </summary>
    public const string ContentPath = LobbyScreens.ScreensPath + "/MainMenu/Content";

    public static void Build(Transform content, MenuUIManager ui, MenuManager menu)
    {
        UiKit.Label("Title", content, LobbyKit.Centre, new Vector2(1200f, 170f), "SINKHOLE", 150, LobbyKit.Gold, true, new Vector2(0f, 320f));

        // Rows are stacked by centre offsets: PLAY at -60, 160 high, ends at -140, leaving 40
        // above the next button's top at -180.
        var levelPill = UiKit.Panel("LevelPill", content, LobbyKit.Centre, new Vector2(420f, 90f), LobbyKit.Pill, new Vector2(0f, 190f), 45);
        levelPill.raycastTarget = false;
        ui.levelText = UiKit.Label("LevelText", levelPill.transform, LobbyKit.Centre, new Vector2(400f, 80f), "Level 1", 56, Color.white);

        ui.playerNameInputField = NameField(content, new Vector2(0f, 85f));

        var play = LobbyKit.Button("PlayButton", content, LobbyKit.Centre, new Vector2(520f, 160f), new Vector2(0f, -60f), LobbyKit.Green, "PLAY", 88, guarded: true);
        // Added after creation because the handler needs the finished button to rearm its one-shot
        // guard.
        play.onClick.AddListener(() =>
        {
            menu.LoadGameSceneMain();
            // Refused (no life left) or led to the hole-skin screen: the button must work again.
            if (!menu.isLoadingMatch) play.Rearm();
        });

        var bigger = LobbyKit.Button("StartBiggerButton", content, LobbyKit.Centre, new Vector2(520f, 100f), new Vector2(0f, -230f), LobbyKit.Blue, "Start Bigger \u25B6", 44, menu.startBiggerButtonClicked);
        menu.rewardedButtons.Add(bigger.sceneObject);
    }

    private static InputField NameField(Transform content, Vector2 position)
    {
        var face = UiKit.Panel("PlayerNameField", content, LobbyKit.Centre, new Vector2(560f, 90f), LobbyKit.Pill, position, 24);
        // Text and hint share one 520-wide box, so typed words appear where the hint stood.
        var text = UiKit.Label("Text", face.transform, LobbyKit.Centre, new Vector2(520f, 80f), "", 44, Color.white, false);
        var hint = UiKit.Label("Placeholder", face.transform, LobbyKit.Centre, new Vector2(520f, 80f), "Type your name", 40, new Color(1f, 1f, 1f, 0.45f), false);
        return face.sceneObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
            f.characterLimit = PlayerNames.MaxLength;
        });
    }
}
