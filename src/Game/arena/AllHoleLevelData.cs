using Sinkhole.Engine;
namespace Sinkhole.Game;
// LOCAL PLACEHOLDER (not to land): replaced by the level-content version.
public sealed class AllHoleLevelData : Behaviour
{
    public void stateHUD(bool on) { }
}
