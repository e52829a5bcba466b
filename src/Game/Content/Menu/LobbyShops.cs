using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// Fills the lobby's shop screens: the hole skins (with the stage its camera shows behind them), the free-currency
/// shop, the daily rewards and the power-up upgrades; and points every coin and gem display's plus button at the
/// free-currency offer.
/// </summary>
public static class LobbyShops
{
    /// <summary>The play control of the hole-skin screen.</summary>
    public const string HolePlayPath = LobbyScreens.ScreensPath + "/HoleScreen/Content/HoleSkins/Skins/Side/Bottom/PlayButton";

    /// <summary>Where the hole-skin stage stands, well away from the showcase street.</summary>
    public static readonly Vector3 StagePosition = new(0f, -500f, 0f);

    public sealed class Built
    {
        public required SkinShopScreen.Built holeSkins;
        public required SkinsManager stageHole;
        public required DailyRewardsInterface dailyRewards;
        public required PowerUPgrademanager powerUps;
        public required FreeCoinsAdReward freeCoins;
        public required FreeGemsAdReward freeGems;
    }

    public static Built Build(LobbyScreens.Built screens, MenuManager menu, SceneObject holeCanvas)
    {
        var gm = GameManager.instance;
        var catalog = gm != null && gm.playerData != null ? gm.playerData.playerProfile : GameContent.Shipped.playerData.playerProfile;
        var tables = gm != null ? gm.powerUpUpgradeProfile : GameContent.Shipped.powerUps;
        var stage = BuildStage(holeCanvas.transform, catalog);
        var footer = screens.canvas.transform.Find("Footer")?.sceneObject;
        var footerGroup = footer?.GetComponent<CanvasGroup>() ?? footer?.AddComponent<CanvasGroup>();
        bool Play()
        {
            menu.LoadGameScene();
            return menu.isLoadingMatch;
        }

        var holeSkins = SkinShopScreen.Build(screens.content[(int)MenuPanels.holePanel], catalog, stage, Play, footerGroup);
        SkinShopScreen.TitleWhenRoom(holeSkins, (RectTransform)screens.header, holeCanvas.GetComponentInChildren<HoleStage>(includeInactive: true));
        var (coins, gems) = FreeCurrencyScreen.Build(screens.content[(int)MenuPanels.shopPanel]);
        var daily = DailyRewardsScreen.Build(screens.content[(int)MenuPanels.dailyRewardPanel], catalog, screens.ui.openHomePanel);
        int steps = Math.Max(Math.Max(tables.magnetData.Length, tables.SizeIncrease.Length), Math.Max(tables.speedData.Length, tables.shieldData.Length));
        var powerUps = PowerUpgradeScreen.Build(screens.content[(int)MenuPanels.PowerUpsPanel], steps);

        foreach (var chest in EngineObject.FindObjectsOfType<LobbyChestCash>(includeInactive: true)) FreeCurrencyScreen.Bind(chest);
        return new Built { holeSkins = holeSkins, stageHole = stage, dailyRewards = daily, powerUps = powerUps, freeCoins = coins, freeGems = gems };
    }

    /// <summary>
    /// The stage of the hole-skin screen, shown by its own camera while the screen is up: a patch of street with the
    /// player's hole in it, wearing the skin on view.
    /// </summary>
    private static SkinsManager BuildStage(Transform holeCanvas, PlayerProfile[] catalog)
    {
        var stage = new SceneObject("HoleStage", holeCanvas);
        stage.transform.position = StagePosition;
        var ground = new SceneObject("Ground", stage.transform) { layer = LayerMask.Ground };
        ground.transform.localPosition = Vector3.Zero;
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Plane(40f, 40f);
            r.sharedMaterial = new Material("Stage ground", new Color(0.56f, 0.6f, 0.64f));
            r.isGround = true;
            r.shadow = ShadowMode.None;
        });
        var hole = new SceneObject("Hole", stage.transform);
        var opening = hole.AddComponent<HoleCutout>(h => h.radius = 1f);
        var cameraObject = new SceneObject("HoleCamera", stage.transform);
        cameraObject.transform.localPosition = new Vector3(0f, 8f, -7f);
        cameraObject.transform.LookAt(stage.transform.position);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50f;
            c.backgroundColor = new Color(0.1f, 0.13f, 0.22f);
        });
        stage.AddComponent<HoleStage>(f =>
        {
            f.view = camera;
            f.hole = hole.transform;
            f.rimReach = 1f + SkinLooks.RimWidth;
        });
        return SkinsManager.Dress(hole, opening, null, catalog, isPlayersModel: true);
    }
}
