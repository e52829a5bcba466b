using System.Numerics;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Content.Scenes;

/// <summary>
/// The pedestrians' walk and fall styles. Clips pose the "Body" child that carries the model, so the walk
/// bobs on top of wherever the follower puts the pedestrian and a fall tips the model over its feet while
/// the colliders stay upright.
/// </summary>
public static class MoverAnimations
{
    public const string BodyPath = "Body";

    public static AnimatorController[] Walks() =>
    [
        Walk("Stroll", period: 0.9f, bob: 0.08f, sway: 5f),
        Walk("Hurry", period: 0.6f, bob: 0.1f, sway: 7f),
        Walk("Amble", period: 1.2f, bob: 0.05f, sway: 3f),
    ];

    public static AnimatorController[] Falls() =>
    [
        Fall("FallForward", 80f),
        Fall("FallBackward", -80f),
    ];

    private static AnimatorController Walk(string name, float period, float bob, float sway)
    {
        float q = period / 4f;
        var clip = new AnimationClip("walk", loop: true,
            new PoseTrack(BodyPath,
                new PoseKey(0f, Vector3.Zero, new Vector3(0, 0, -sway)),
                new PoseKey(q, new Vector3(0, bob, 0), Vector3.Zero),
                new PoseKey(2 * q, Vector3.Zero, new Vector3(0, 0, sway)),
                new PoseKey(3 * q, new Vector3(0, bob, 0), Vector3.Zero),
                new PoseKey(period, Vector3.Zero, new Vector3(0, 0, -sway))));
        return new AnimatorController(name, clip);
    }

    private static AnimatorController Fall(string name, float pitch)
    {
        // Arms-up stagger, then over onto the front or back; it stays down (the clip does not loop).
        var clip = new AnimationClip("fall", loop: false,
            new PoseTrack(BodyPath,
                new PoseKey(0f, Vector3.Zero, Vector3.Zero),
                new PoseKey(0.12f, new Vector3(0, 0.15f, 0), new Vector3(-pitch * 0.1f, 0, 8f)),
                new PoseKey(0.45f, Vector3.Zero, new Vector3(pitch, 0, 0))));
        return new AnimatorController(name, clip);
    }
}
