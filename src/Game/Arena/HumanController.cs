using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>The level's pedestrian styles: the walks and the falls a pedestrian picks from at its start.</summary>
public sealed class HumanController : Behaviour
{
    public static HumanController? instance;

    /// <summary>Authoring lists; nothing reads them in play.</summary>
    public List<SplineFollower> paths = new();
    public List<HumanSplineBehaviour> humanSplineBeh_Walk = new();

    public AnimatorController[] walk_lists = [];
    public AnimatorController[] randomFall_con = [];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
