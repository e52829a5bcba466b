using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Scenes;

namespace Sinkhole.Game.Tests.Kits;

/// <summary>Cars and pedestrians on a small arena: a long straight road along x at z = 0, holes moved by hand.</summary>
internal sealed class MoverKit : IDisposable
{
    public readonly ArenaKit arena;
    public readonly RecordingAudioBackend audio = new();

    /// <summary>An open road from x = −18 to x = 18; movers start at its middle.</summary>
    public static readonly Vector3[] Road = { new(-18, 0, 0), new(18, 0, 0) };

    public MoverKit(bool sound = false)
    {
        arena = new ArenaKit(seed: 11);
        arena.host.world.GetSystem<AudioSystem>().SetBackend(audio);
        if (sound) SoundRig.BuildAudioManager();
        new SceneObject("Humans").AddComponent<HumanController>(h =>
        {
            h.walk_lists = MoverAnimations.Walks();
            h.randomFall_con = MoverAnimations.Falls();
        });
    }

    public HeadlessHost host => arena.host;

    /// <summary>A car of the given size on the road, set up as the level builder sets up its cars.</summary>
    public HoleCarBehaviour Car(Vector3 size, float startX = 0f, bool isPolice = false, FollowDirection direction = FollowDirection.Forward)
    {
        var so = new SceneObject(isPolice ? "Police" : "Car");
        so.AddComponent<BoxCollider>(c => { c.size = size; c.center = new Vector3(0, size.Y / 2, 0); });
        so.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(size); r.material = new Material("car"); });
        so.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        so.AddComponent<EatableObject>();
        var f = so.AddComponent<SplineFollower>(s => { s.direction = direction; s.endMode = SplineEndMode.PingPong; });
        f.SetSpline(Road, false, startX + 18f);
        return so.AddComponent<HoleCarBehaviour>(c => { c.isPolice = isPolice; c.splineFollower = f; });
    }

    /// <summary>A pedestrian with its model on an animated "Body" child, as the level's templates build them.</summary>
    public HumanSplineBehaviour Walker(float radius = 0.25f, float startX = 0f, bool isFemale = false)
    {
        var so = new SceneObject("Walker");
        float height = MathF.Max(1.7f, 2f * radius);
        so.AddComponent<CapsuleCollider>(c => { c.radius = radius; c.height = height; c.center = new Vector3(0, height / 2f, 0); c.direction = 1; });
        var body = new SceneObject(MoverAnimations.BodyPath, so.transform);
        body.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Capsule(radius, 1.7f, 8); r.material = new Material("walker"); });
        so.AddComponent<Animator>();
        so.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        so.AddComponent<EatableObject>();
        var f = so.AddComponent<SplineFollower>(s => s.endMode = SplineEndMode.PingPong);
        f.SetSpline(Road, false, startX + 18f);
        return so.AddComponent<HumanSplineBehaviour>(h => { h.isFemale = isFemale; h.splineFollower = f; });
    }

    /// <summary>A hole well away from the road, to be moved onto it.</summary>
    public Player Hole(bool isPlayer = true, float size = 2f, int level = 0)
    {
        var hole = arena.Hole(new Vector3(0, 0, -15), isPlayer, size, isPlayer ? "Player" : "Rival");
        hole.currentLevel = level;
        return hole;
    }

    public void Run(float seconds) => host.RunFor(seconds);

    public void Dispose() => arena.Dispose();
}
