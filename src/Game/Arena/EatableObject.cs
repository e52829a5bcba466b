using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Arena;

/// <summary>Marker and state of an edible prop: its points, the hole that took it, its group, its one credit.</summary>
public sealed class EatableObject : Behaviour
{
    public Rigidbody? rig;
    public int eatPoint = 1;
    public int levelPoint;
    public HoleBehaviour? hole;
    public AllHoleLevelData? allHoleLevelData;
    public bool isEatemn;
    public Vector3 localPos;
    public Quaternion localRot = Quaternion.Identity;

    // The falling body a caught prop gets, made while the level loads rather than when a mouth catches it. A map
    // item loses its body under the hole and comes back to be caught again, so it has a few.
    private Rigidbody? _spareBody;
    private Stack<Rigidbody>? _moreBodies;
    private const int ItemBodies = 8;

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() == null) _spareBody = new Rigidbody();
        if (GetComponent<PowerUps.GameItem>() != null)
        {
            _moreBodies = new Stack<Rigidbody>(ItemBodies);
            for (int i = 0; i < ItemBodies; i++) _moreBodies.Push(new Rigidbody());
        }
        StartCoroutine(ComputeExperience());
    }

    private IEnumerator ComputeExperience()
    {
        var director = GameplayManager.instance;
        if (director != null)
        {
            int levelnum = director.levelnum;
            string scene = director.LevelSceneName;
            yield return Wait.Until(() => world.scenes.IsLoaded(scene));
            yield return Wait.EndOfFrame;
            levelPoint = eatPoint * (MyGamePrefs.getLevelsExp(levelnum) + 1);
        }
        rig = GetComponent<Rigidbody>();
    }

    /// <summary>Gives the prop a live, falling body.</summary>
    public void EnablePhysics()
    {
        if (rig == null)
        {
            rig = GetComponent<Rigidbody>() ?? sceneObject.AddComponent(TakeSpareBody(), static b =>
            {
                b.mass = 100f;
                b.collisionDetectionMode = CollisionDetectionMode.Continuous;
                b.interpolation = RigidbodyInterpolation.Extrapolate;
            });
        }
        rig.isKinematic = false;
        rig.AddForce(Vector3.Zero, ForceMode.Impulse);
        rig.WakeUp();
    }

    private Rigidbody TakeSpareBody()
    {
        var body = _spareBody ?? (_moreBodies is { Count: > 0 } more ? more.Pop() : new Rigidbody());
        _spareBody = null;
        return body;
    }

    /// <summary>Counts the prop toward its group's objective.</summary>
    public void checkCounter()
    {
        var eatManager = PlayerEatmanager.instance;
        if (eatManager != null) eatManager.updateEatData(allHoleLevelData);
    }

    public void storeData()
    {
        localPos = transform.localPosition;
        localRot = transform.localRotation;
    }

    public void resetData()
    {
        transform.localPosition = localPos;
        transform.localRotation = localRot;
        if (rig != null)
        {
            rig.isKinematic = true;
            rig.velocity = Vector3.Zero;
        }
    }
}
