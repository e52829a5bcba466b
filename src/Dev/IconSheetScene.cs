/*
 * Lays out one card per prop kind in the shipped library, its icon above its id, in a single pass
 * that places each card by a running index.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Scenes;

namespace Sinkhole.Dev;

/// <summary>A development sheet of every prop kind's icon, drawn from its model, with its name.</summary>
public static class IconSheetScene
{
    public const string Name = "IconSheet";

    public static void Build(Scene scene)
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var library = GameContent.Shipped.props;
        var templates = new PropTemplates(new PropMeshes(library));
        var canvas = UiKit.Canvas("Icons");
        UiKit.Stretch("Backdrop", canvas.transform).AddComponent<Image>(i => i.color = new Color(0.16f, 0.2f, 0.3f));
        int columns = 8, i = 0;
        foreach (var kind in library.kinds)
        {
            // The result is dropped, so the call matters only for what it does inside templates;
            // it comes before the icon below names the kind's sprite.
            templates.For(kind);
            int col = i % columns, row = i / columns;
            // Offsets run from the canvas centre, filling rows of eight from the top left: index
            // 10 is column 2, row 1, so x = -840 + 480 = -360 and y = 430 - 250 = 180. Nothing
            // limits the rows, so a longer library keeps going downwards.
            var pos = new Vector2(-840f + col * 240f, 430f - row * 250f);
            var card = UiKit.Panel(kind.id, canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(210f, 225f), new Color(1f, 1f, 1f, 0.12f), pos, 20);
            var icon = UiKit.Rect("Icon", card.transform, new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, 18f));
            icon.AddComponent<Image>(im => { im.color = new Color(1f, 1f, 1f, 0.05f); im.raycastTarget = false; });
            icon.AddComponent<SpriteByName>(s => s.spriteName = kind.spriteId);
            UiKit.Label("Name", card.transform, new Vector2(0.5f, 0f), new Vector2(210f, 40f), kind.id, 24, Color.white, true, new Vector2(0f, 24f));
            i++;
        }
    }
}
