using Sinkhole.Engine;

namespace Sinkhole.Game;

/// <summary>Counts swallowed props toward their groups' objectives.</summary>
public sealed class PlayerEatmanager : Behaviour
{
    public static PlayerEatmanager? instance;

    /// <summary>Swallows counted per group, for the objectives panel.</summary>
    public readonly Dictionary<AllHoleLevelData, int> counted = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void updateEatData(AllHoleLevelData? group)
    {
        if (group == null) return;
        counted[group] = counted.TryGetValue(group, out var n) ? n + 1 : 1;
    }
}
