using Sinkhole.Engine;
namespace Sinkhole.Game;
// LOCAL PLACEHOLDER (not to land)
public sealed class LevelBehaviour : Behaviour
{
    public static LevelBehaviour? instance;
    public List<AllHoleLevelData> eatableObjectsParent = new();
}
