using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Content;

/// <summary>
/// The gameplay scene "Game": the director, the roster with the player's hole, the player camera, the HUD
/// with the joystick and the hole labels. The level itself is loaded on top of it.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene)
    {
        foreach (var _ in BuildInStages(scene)) { }
    }

    /// <summary>The scene in three stages (camera and HUD, the player's hole, cameras and sound), for a load that keeps its screen drawing.</summary>
    public static IEnumerable<float> BuildInStages(Scene scene)
    {
        HoleFactory.ConfigureLayers();
        // A match opened directly (development, tests) brings up the run-wide objects as start-up does; they wake
        // when the scene is built.
        Bootstrap.Ensure();
        var table = GameManager.instance != null ? GameManager.instance.eatItemProfile : GameContent.Shipped.eatItemProfile;

        // Camera: the brain on the rendering camera, the player's virtual camera following the hole.
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.farClipPlane = 600f; });
        var brain = camObj.AddComponent<CameraBrain>(b => b.defaultBlendTime = 1f);

        var labels = UiKit.Canvas("HoleLabels", 0);
        var hud = UiKit.Canvas("GameplayCanvas", 10);
        var ui = hud.AddComponent<GameplayUiManager>();
        UiKit.Stretch("Markers", hud.transform).AddComponent<MarkerHud>();
        ui.joystick = BuildJoystick(hud.transform);
        // The kill count on a dark pill of its own, with a small hole beside it: readable over light ground.
        var kills = UiKit.Panel("Kills", hud.transform, new Vector2(1f, 1f), new Vector2(240f, 70f), MatchHud.s_pill, new Vector2(-30f, -20f), 35);
        kills.raycastTarget = false;
        var killIcon = UiKit.Panel("Icon", kills.transform, new Vector2(0f, 0.5f), new Vector2(48f, 48f), Color.white, new Vector2(14f, 0f), 24);
        killIcon.sprite = UiSprites.Circle(64);
        killIcon.type = ImageType.Simple;
        killIcon.raycastTarget = false;
        var opening = UiKit.Panel("Opening", killIcon.transform, new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), new Color(0.03f, 0.03f, 0.06f), Vector2.Zero, 18);
        opening.sprite = UiSprites.Circle(64);
        opening.type = ImageType.Simple;
        opening.raycastTarget = false;
        ui.killCountText = UiKit.Label("KillCount", kills.transform, new Vector2(1f, 0.5f), new Vector2(150f, 60f), "X0", 40, Color.white, true, new Vector2(-26f, 0f), TextAnchor.MiddleRight);

        var directorObj = new SceneObject("GameplayManager");
        var director = directorObj.AddComponent<GameplayManager>(d => d.gameplayUiManager = ui);
        director.mainCamBrain = brain;
        LevelWinManager? win = null;
        director.levelLoaded = d =>
        {
            MatchArena.Prepare(d, labels.transform);
            // The level-end reward grows with the level.
            if (win != null) win.rewardAmount = MatchEndPanels.RewardFor(d.levelnum);
        };
        directorObj.AddComponent<GameManager_Old>(o => o.uiManager = ui);
        directorObj.AddComponent<PlayerEatmanager>();
        directorObj.AddComponent<TimersManager>();
        MatchHud.Build(hud.transform, ui, director);
        hud.AddComponent<MatchBackKey>(k =>
        {
            k.ui = ui;
            k.director = director;
        });
        win = ui.compPanel != null ? ui.compPanel.GetComponentInChildren<LevelWinManager>(includeInactive: true) : null;

        yield return 0.5f;

        var rosterObj = new SceneObject("Players");
        var roster = rosterObj.AddComponent<PlayersManager>();
        director.playerManager = roster;
        var skin = SkinIcons.Selected();
        if (skin != null) SkinIcons.Ask(skin);
        var player = HoleFactory.Build(new HoleFactory.Options
        {
            name = "Player",
            isPlayer = true,
            rimColor = skin != null ? SkinIcons.RimColor(skin) : new Color(0.2f, 0.8f, 1f),
            parent = rosterObj.transform,
            labelCanvas = labels.transform,
            size = table.eatableDatas[0].sizeData,
        });
        roster.player = player.controller;
        camObj.AddComponent<CameraCollider>(c => { c.player = player; c.transparentMaterial = new Material("SeeThrough", new Color(1f, 1f, 1f, 0.3f), RenderMode.Transparent); });
        roster.players.Add(player);
        yield return 0.8f;

        var vcamObj = new SceneObject("PlayerVCam");
        var vcam = vcamObj.AddComponent<VirtualCamera>(v =>
        {
            v.follow = player.transform;
            v.lookAt = player.transform;
            var first = table.eatableDatas[0].cameraSetting;
            v.followOffset = new Vector3(0f, first.Z, first.Y);
            v.fieldOfView = 50f;
        });
        vcamObj.AddComponent<CameraFollow>(f => { f.virtualCamera = vcam; });
        // The opening shot: high over the start, looking down on the hole; the director blends to the follow camera.
        var overview = new SceneObject("StartVCam").AddComponent<VirtualCamera>(v =>
        {
            v.follow = player.transform;
            v.lookAt = player.transform;
            v.followOffset = new Vector3(0f, 70f, -55f);
            v.fieldOfView = 50f;
            v.priority = vcam.priority + 1;
        });
        vcam.enabled = false;
        director.playerVCam = vcam;
        director.startVCam = overview;

        // The clouds cover the level while it loads and part as the opening starts; they never take a tap.
        var clouds = NoticeViews.BuildCloudTransition();
        foreach (var image in clouds.GetComponentsInChildren<Image>(includeInactive: true)) image.raycastTarget = false;
        director.startCloudTween = clouds;

        SoundRig.BuildAudioManager(directorObj.transform);
    }

    private static Joystick BuildJoystick(Transform hud)
    {
        // A floating stick over the lower part of the screen: it appears where the finger lands.
        var area = UiKit.Rect("JoystickArea", hud, new Vector2(0.5f, 0f), new Vector2(1920f, 640f), Vector2.Zero, new Vector2(0.5f, 0f));
        area.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0f));
        var background = UiKit.Panel("Background", area.transform, new Vector2(0.5f, 0.5f), new Vector2(260f, 260f), new Color(1f, 1f, 1f, 0.22f), Vector2.Zero, 128);
        background.sprite = UiSprites.Circle(256);
        background.type = ImageType.Simple;
        background.raycastTarget = false;
        var handle = UiKit.Panel("Handle", background.transform, new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Color(1f, 1f, 1f, 0.85f), Vector2.Zero, 60);
        handle.sprite = UiSprites.Circle(128);
        handle.type = ImageType.Simple;
        handle.raycastTarget = false;
        return area.AddComponent<Joystick>(j =>
        {
            j.mode = JoystickMode.Dynamic;
            j.hideWhenIdle = true;
            j.background = (RectTransform)background.transform;
            j.handle = (RectTransform)handle.transform;
            j.deadZone = 0.1f;
        });
    }
}
