using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>One skin of the skin catalog.</summary>
public sealed class PlayerProfile
{
    public string pName = "";

    /// <summary>The skin's model; set when the skin's look is built into a scene object.</summary>
    public SceneObject? playerTemplate;

    /// <summary>Id of the skin's generated pattern texture ("skin-tex:" + pattern + colours).</summary>
    public string playerTex = "";

    public int playerPrice;
    public bool useDiamond;
    public int diamondPrice;
    public bool directWatchAd;
    public int watchAdUnlock;

    /// <summary>Id of the skin's icon, rendered from its look ("skin:" + list + ":" + index).</summary>
    public string playerSprite = "";

    /// <summary>How the skin looks: rim colour and finish, pattern and its colour.</summary>
    public SkinLook look = new();
}
