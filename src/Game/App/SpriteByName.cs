using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// Shows a sprite known by name on this object's image as soon as the sprite exists; pictures drawn by the
/// host (model icons) appear a frame or two after the screen that shows them.
/// </summary>
public sealed class SpriteByName : Behaviour
{
    public string spriteName = "";
    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    /// <summary>Puts the named sprite on <paramref name="image"/> as soon as it exists (switching from any it was waiting for).</summary>
    public static void Show(Image image, string name)
    {
        var show = image.GetComponent<SpriteByName>() ?? image.sceneObject.AddComponent<SpriteByName>();
        show.spriteName = name;
        show.enabled = true;
    }

    protected override void Update()
    {
        if (_image == null || string.IsNullOrEmpty(spriteName)) { enabled = false; return; }
        var sprite = world.GetSystem<SpriteRegistry>().Find(spriteName);
        if (sprite == null) return;
        _image.sprite = sprite;
        _image.color = Color.white;
        enabled = false;
    }
}
