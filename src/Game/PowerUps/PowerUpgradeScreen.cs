/*
 * Lays out the upgrade screen in code and wires the created objects into the components that run
 * it. Build makes the root and title, has Row assemble each entry of the row table, then hands the
 * finished rows to a PowerUPgrademanager by position. Nothing here reads prices, durations or
 * saved levels: texts that depend on them start empty, and the manager fills them through each
 * row's setBehaviour.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// Builds the lobby's power-up upgrade screen under the panel it is given: a row per power-up with its step markers,
/// the current duration and the button that buys the next step ("PowerUpgrades/Magnet/Button" and so on).
/// </summary>
public static class PowerUpgradeScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color s_row = new(0.12f, 0.14f, 0.22f, 0.94f);
    private static readonly Color s_step = new(0.25f, 0.28f, 0.38f);
    private static readonly Color s_lit = new(1f, 0.78f, 0.2f);
    private static readonly Color s_gem = new(0.45f, 0.35f, 0.95f);
    private static readonly Color s_video = new(0.25f, 0.7f, 0.4f);
    private static readonly Color s_max = new(0.4f, 0.42f, 0.5f);

    /// <summary>
    /// Order matters, because Build assigns rows to the manager's fields by index. The name becomes
    /// the row's object name and also selects its picture, while title and about are only display
    /// text.
    /// </summary>
    private static readonly (string name, string title, string about, Color color)[] s_rows =
    {
        ("Magnet", "Magnet", "pulls props in", new Color(0.95f, 0.35f, 0.35f)),
        ("SizeIncrease", "Grow", "a bigger mouth", new Color(0.3f, 0.75f, 1f)),
        ("Compass", "Compass", "points the way", new Color(0.35f, 0.85f, 0.45f)),
        ("Freeze", "Freeze", "stops the clock", new Color(0.6f, 0.85f, 1f)),
    };

    /// <summary>
    /// The step count sets the markers of all rows alike. setBehaviour loops over markers, not
    /// table rows, so a table longer than this has upper steps without a marker, and a shorter one
    /// leaves markers that never light.
    /// </summary>
    public static PowerUPgrademanager Build(Transform parent, int steps)
    {
        var root = UiKit.Rect("PowerUpgrades", parent, Centre, new Vector2(1500f, 760f), new Vector2(0f, 10f));
        Lobby.SkinShopScreen.TitleBand(root.transform, "Upgrade Power-Ups", "Each step makes the power last longer in every match", 0f);
        var rows = new PowerUpgradeBehaviour[s_rows.Length];
        for (int r = 0; r < s_rows.Length; r++)
            rows[r] = Row(root.transform, s_rows[r], steps, new Vector2(0f, 134f - r * 146f));
        return root.AddComponent<PowerUPgrademanager>(m =>
        {
            // The field names differ from the row names: the manager feeds shrinkBeh from the
            // SizeIncrease table, speedBeh (the Compass row) from speedData, and shieldBeh (the
            // Freeze row) from shieldData. Reordering the row table without this block would make
            // a row sell another power's upgrade.
            m.magnetBeh = rows[0];
            m.shrinkBeh = rows[1];
            m.speedBeh = rows[2];
            m.shieldBeh = rows[3];
        });
    }

    private static PowerUpgradeBehaviour Row(Transform parent, (string name, string title, string about, Color color) entry, int steps, Vector2 at)
    {
        var row = UiKit.Panel(entry.name, parent, Centre, new Vector2(1460f, 128f), s_row, at, 30);
        var badge = UiKit.Panel("Icon", row.transform, new Vector2(0f, 0.5f), new Vector2(96f, 96f), entry.color, new Vector2(30f, 0f), 48);
        badge.sprite = UiSprites.Circle(96);
        // Simple draws the circle as one whole picture instead of slicing it into borders and a
        // centre.
        badge.type = ImageType.Simple;
        // The same picture the power has on the match's tray.
        UiKit.Rect("Picture", badge.transform, Centre, new Vector2(60f, 60f)).AddComponent<Image>(i =>
        {
            // This row's picture is filed under "Grow", unlike the others, whose row name is also
            // the picture's key.
            i.sprite = PowerUpSprites.For(entry.name == "SizeIncrease" ? "Grow" : entry.name);
            i.raycastTarget = false;
        });
        UiKit.Label("Name", row.transform, new Vector2(0f, 0.5f), new Vector2(300f, 56f), entry.title, 44, Color.white, true, new Vector2(150f, 18f), TextAnchor.MiddleLeft);
        UiKit.Label("About", row.transform, new Vector2(0f, 0.5f), new Vector2(300f, 40f), entry.about, 28, new Color(1f, 1f, 1f, 0.7f), false, new Vector2(150f, -26f), TextAnchor.MiddleLeft);

        var markers = new UpgradeButtonBehaviour[steps];
        // Spreads the marker positions over 560 units: 5 steps give a gap of 140 and x offsets
        // from 480 to 1040. A single step takes gap 0, avoiding a division by zero. Markers are 70
        // wide, so they overlap from 10 steps on.
        float width = 560f, gap = steps > 1 ? width / (steps - 1) : 0f;
        for (int i = 0; i < steps; i++)
        {
            var pos = new Vector2(480f + i * gap, 0f);
            var step = UiKit.Panel("Step " + i, row.transform, new Vector2(0f, 0.5f), new Vector2(70f, 70f), s_step, pos, 35);
            step.sprite = UiSprites.Circle(96);
            step.type = ImageType.Simple;
            var lit = UiKit.Panel("Lit", step.transform, Centre, new Vector2(56f, 56f), s_lit, Vector2.Zero, 28);
            lit.sprite = UiSprites.Circle(96);
            lit.type = ImageType.Simple;
            var time = UiKit.Label("Time", step.transform, Centre, new Vector2(110f, 50f), "", 30, new Color(0.1f, 0.1f, 0.15f), true);
            // The lit disc is a child of the step's disc, so switching it off uncovers the dark
            // one beneath.
            markers[i] = step.sceneObject.AddComponent<UpgradeButtonBehaviour>(m =>
            {
                m.highLighter = lit.sceneObject;
                m.timeText = time;
            });
        }

        var face = UiKit.Panel("Button", row.transform, new Vector2(1f, 0.5f), new Vector2(250f, 96f), s_gem, new Vector2(-30f, 0f), 30);
        var button = face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face);
        // The price, video and max looks share the button's face at the same size and place.
        // PowerUpgradeBehaviour.updateButtons shows one and hides the other two, so a new look
        // must be added to that switch too.
        var priceLook = UiKit.Rect("Price", face.transform, Centre, new Vector2(250f, 96f));
        var gem = UiKit.Panel("Gem", priceLook.transform, Centre, new Vector2(38f, 38f), new Color(0.75f, 0.65f, 1f), new Vector2(-62f, 0f), 8);
        // A quarter of pi is 45 degrees, which turns the small square into a diamond.
        gem.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var price = UiKit.Label("Amount", priceLook.transform, Centre, new Vector2(150f, 60f), "", 44, Color.white, true, new Vector2(25f, 0f));
        var videoLook = UiKit.Rect("Video", face.transform, Centre, new Vector2(250f, 96f));
        // Covers the gem-coloured face, with raycasts off so this image does not take the tap
        // meant for the button below.
        videoLook.AddComponent<Image>(i => { i.sprite = UiSprites.RoundedRect(30); i.type = ImageType.Sliced; i.color = s_video; i.raycastTarget = false; });
        UiKit.Label("Label", videoLook.transform, Centre, new Vector2(240f, 60f), "\u25B6 Free", 42, Color.white);
        var maxLook = UiKit.Rect("Max", face.transform, Centre, new Vector2(250f, 96f));
        maxLook.AddComponent<Image>(i => { i.sprite = UiSprites.RoundedRect(30); i.type = ImageType.Sliced; i.color = s_max; i.raycastTarget = false; });
        UiKit.Label("Label", maxLook.transform, Centre, new Vector2(240f, 60f), "MAX", 44, Color.white);

        return row.sceneObject.AddComponent<PowerUpgradeBehaviour>(b =>
        {
            // Without a button, updateButtons returns at once and none of the three looks is
            // chosen.
            b.powerButton = button;
            b.powerCoinobj = priceLook;
            b.powerCoinText = price;
            b.powerAdObj = videoLook;
            b.powerMaxobj = maxLook;
            b.powerUpgradesBeh = markers;
        });
    }
}
