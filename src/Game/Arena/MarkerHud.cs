using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Draws the shown navigation markers: a pin over each marked prop that is on screen, and an arrow at the
/// screen's edge pointing toward each one that is not. Each carries its prop group's icon upright in its round
/// head, so a crowd of arrows says what lies that way. Arrows are pooled images under this rectangle, which
/// should cover the whole canvas.
/// </summary>
public sealed class MarkerHud : Behaviour, IPreparedAtLoad
{
    /// <summary>Distance of edge arrows from the screen's border, in canvas units.</summary>
    public float edgeMargin = 70f;
    public float arrowSize = 84f;

    private readonly List<Image> _pool = new();
    private readonly List<Image> _icons = new();

    /// <summary>How many arrows and icons are showing now.</summary>
    public int activeCount { get; private set; }

    /// <summary>An arrow for each marker of the level, made hidden while it loads: the compass shows them in play.</summary>
    public void PrepareAtLoad()
    {
        int markers = FindObjectsOfType<NavigationMarker>(includeInactive: true).Count;
        world.GetSystem<NavigationMarkers>().Reserve(markers);
        for (int i = _pool.Count; i < markers; i++) Take(i).sceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var shown = world.GetSystem<NavigationMarkers>().shown;
        var cam = Camera.main;
        var rect = transform as RectTransform;
        int used = 0;
        if (cam != null && rect != null)
        {
            var size = rect.rect.size;
            // By index: the list as read-only would box its enumerator every frame.
            for (int m = 0; m < shown.Count; m++)
            {
                var marker = shown[m];
                if (marker == null || !marker.isActiveAndEnabled) continue;
                var vp = cam.WorldToViewportPoint(marker.target);
                var img = Take(used);
                Place(img, vp, size, marker.color);
                ShowIcon(_icons[used], marker.icon);
                used++;
            }
        }
        for (int i = used; i < _pool.Count; i++)
            if (_pool[i].sceneObject.activeSelf) _pool[i].sceneObject.SetActive(false);
        activeCount = used;
    }

    private void Place(Image img, Vector3 vp, Vector2 canvasSize, Color color)
    {
        var rt = (RectTransform)img.transform;
        var half = canvasSize / 2f;
        // Viewport to canvas units around the centre; behind the camera, mirror so the arrow points the right way.
        var p = new Vector2((vp.X - 0.5f) * canvasSize.X, (vp.Y - 0.5f) * canvasSize.Y);
        if (vp.Z < 0f) p = -p;
        var limit = half - new Vector2(edgeMargin, edgeMargin);
        bool onScreen = vp.Z > 0f && MathF.Abs(p.X) <= limit.X && MathF.Abs(p.Y) <= limit.Y;
        if (onScreen)
        {
            rt.anchoredPosition = p + new Vector2(0f, arrowSize * 0.4f);
            rt.localRotation = Rotation.Euler(0f, 0f, -90f);
            rt.localScale = Vector3.One * 0.75f;
        }
        else
        {
            float angle = MathF.Atan2(p.Y, p.X);
            float scale = MathF.Min(limit.X / MathF.Max(1e-3f, MathF.Abs(p.X)), limit.Y / MathF.Max(1e-3f, MathF.Abs(p.Y)));
            rt.anchoredPosition = p * MathF.Min(1f, scale);
            rt.localRotation = Rotation.Euler(0f, 0f, angle * Mathf.Rad2Deg);
            rt.localScale = Vector3.One;
        }
        img.color = color;
        // The icon sits in the round head (a little behind the image's centre along the arrow) and stays upright.
        var icon = (RectTransform)img.transform.GetChild(0);
        icon.anchoredPosition = new Vector2(-0.08f * arrowSize, 0f);
        icon.localRotation = Quaternion.Inverse(rt.localRotation);
    }

    // Model icons are drawn by the host a frame or two after a level loads: until then the head stays plain.
    private void ShowIcon(Image icon, string name)
    {
        var sprite = string.IsNullOrEmpty(name) ? null : world.GetSystem<SpriteRegistry>().Find(name);
        if (icon.sprite != sprite) icon.sprite = sprite;
        bool show = sprite != null;
        if (icon.enabled != show) icon.enabled = show;
    }

    private Image Take(int index)
    {
        while (_pool.Count <= index)
        {
            var so = new SceneObject("Marker " + _pool.Count, transform, new RectTransform());
            so.layer = 5;
            ((RectTransform)so.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(arrowSize, arrowSize));
            _pool.Add(so.AddComponent<Image>(i =>
            {
                i.sprite = UiSprites.Arrow();
                i.raycastTarget = false;
            }));
            var iconObject = new SceneObject("Icon", so.transform, new RectTransform());
            iconObject.layer = 5;
            ((RectTransform)iconObject.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(arrowSize * 0.5f, arrowSize * 0.5f));
            _icons.Add(iconObject.AddComponent<Image>(i =>
            {
                i.raycastTarget = false;
                i.enabled = false;
            }));
        }
        var img = _pool[index];
        if (!img.sceneObject.activeSelf) img.sceneObject.SetActive(true);
        return img;
    }
}
