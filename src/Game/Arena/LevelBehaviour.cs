using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>The root of a level scene: where the player's hole starts and which prop groups the level holds.</summary>
public sealed class LevelBehaviour : Behaviour
{
    /// <summary>The level loaded last.</summary>
    public static LevelBehaviour? instance;

    public Transform? startPosBehaviour;
    public AllHoleLevelData[] eatableObjectsParent = Array.Empty<AllHoleLevelData>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fills every group's marker array, each group in its own timed sequence (called once by the match's HUD set-up).</summary>
    public void addco()
    {
        foreach (var group in eatableObjectsParent)
            if (group != null) group.StartCoroutine(group.setComp());
    }
}
