using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The mouth trigger of a hole: a prop that fits when it enters is moved onto the layer that falls
/// through the ground and marked with this hole; a prop that slides back out turns solid again.
/// </summary>
public sealed class LayerManager : Behaviour
{
    public string[]? layers = { "Default", "InHole" };
    public float baseMouthRadius = 1f;
    public Vector4 gizmoColor = new(0, 1, 0, 1);
    public HoleBehaviour? player;
    public List<EatableObject> eatableObjects = new();
    public Dictionary<EatableObject, int> objectLayers = new();

    /// <summary>The mouth radius in world units.</summary>
    public float mouthRadius => baseMouthRadius * transform.lossyScale.X;

    // A mouth can hold each of the level's props once: sized for all of them up front, its records grow nothing in play.
    protected override void Start() => Reserve(EngineObject.FindObjectsOfType<EatableObject>().Count);

    /// <summary>Sizes every mouth's records for the level's props; the match calls it once the level is loaded.</summary>
    public static void ReserveForLevel()
    {
        int props = EngineObject.FindObjectsOfType<EatableObject>().Count;
        foreach (var mouth in EngineObject.FindObjectsOfType<LayerManager>()) mouth.Reserve(props);
    }

    private void Reserve(int props)
    {
        objectLayers.EnsureCapacity(props);
        if (eatableObjects.Capacity < props) eatableObjects.Capacity = props;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (player == null) return;
        var eat = other.GetComponent<EatableObject>();
        if (eat == null) return;
        bool allowed = other.GetComponent<GameItem>() == null || IsPlayersHole();
        if (!allowed) return;
        if (CanBeEaten.CanBeEatens(other, baseMouthRadius, transform)) Take(other, eat);
        if (other.GetComponent<HoleCarBehaviour>() != null && player.player != null && player.player.currentLevel >= 2)
            Take(other, eat);
    }

    private bool IsPlayersHole() => player != null && player.player != null && player.player.isPlayer;

    private void Take(Collider other, EatableObject eat)
    {
        if (!eatableObjects.Contains(eat)) eatableObjects.Add(eat);
        ChangeLayer(other, 1);
        eat.EnablePhysics();
        eat.hole = player;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var eat = other.GetComponent<EatableObject>();
        if (eat != null && eatableObjects.Contains(eat)) ChangeLayer(other, 1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var eat = other.GetComponent<EatableObject>();
        if (eat == null || !eatableObjects.Contains(eat)) return;
        ChangeLayer(other, 0);
        eatableObjects.Remove(eat);
        objectLayers.Remove(eat);
    }

    public void ChangeLayer(Collider other, int layerIndex)
    {
        var eat = other.GetComponent<EatableObject>();
        if (eat == null || layers == null || layerIndex < 0 || layerIndex >= layers.Length) return;
        int layer = LayerMask.NameToLayer(layers[layerIndex]);
        if (layer < 0) return;
        if (objectLayers.TryGetValue(eat, out var current) && current == layer) return;
        other.sceneObject.layer = layer;
        objectLayers[eat] = layer;
    }
}
