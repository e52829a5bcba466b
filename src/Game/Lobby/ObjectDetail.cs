

namespace Sinkhole.Game.Lobby;

/// <summary>The skin categories of the hole-skin screen; hole skins are <see cref="Trimmer"/>.</summary>
public enum OBJECTTYPE
{
    Trimmer = 0,
    ColorBrush = 1,
    Scissers = 2,
}

/// <summary>The run-time record behind one skin button.</summary>
public sealed class ObjectDetail
{
    public OBJECTTYPE type;
    public int objectIndex;

    /// <summary>Owned (or selected) when the button was built; set when bought.</summary>
    public bool isUnlocked;
    public int objectPrice;

    /// <summary>Offered for videos; set when bought.</summary>
    public bool watchAd;
    public bool useDiamond;
    public int diamondprice;
    public string _name = "";
}
