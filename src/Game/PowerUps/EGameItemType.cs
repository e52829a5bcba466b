namespace Sinkhole.Game.PowerUps;

/// <summary>The power a map item grants.</summary>
public enum EGameItemType
{
    Magnet = 0,
    SizeIncrease = 1,
    Shield = 2,
    Speed = 3,
}
