using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>
/// Puts the skin's picture on this image once the host has drawn it (a frame or two after the panel is built),
/// untinted, and hides the drawn opening that stood in for it.
/// </summary>
public sealed class SkinPicture : Behaviour
{
    public string spriteName = "";
    public SceneObject? opening;
    /// <summary>
    /// How much larger the picture is drawn than the stand-in disc: a model's picture leaves clear room round the
    /// hole, which would otherwise show it smaller than the disc it replaces.
    /// </summary>
    public float pictureScale = 1f;

    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image == null || string.IsNullOrEmpty(spriteName)) { enabled = false; return; }
        var sprite = world.GetSystem<SpriteRegistry>().Find(spriteName);
        if (sprite == null) return;
        _image.sprite = sprite;
        _image.color = Color.white;
        opening?.SetActive(false);
        if (transform is RectTransform rt) rt.sizeDelta *= pictureScale;
        enabled = false;
    }
}
