using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>
/// A collider's shape works out its world box itself rather than through the library's wrapper; the broad phase,
/// the contacts and a replay depend on every box being the one the wrapper would give, to the last bit.
/// </summary>
public class OwnedShapeBoxTests
{
    public static TheoryData<string, float, float, float> Placements => new()
    {
        { "box", 0f, 0f, 0f },          // no turn: the wrapper's identity case
        { "box", 0.4f, 0.2f, 0f },
        { "box", 1.5707964f, 0f, 0f },  // a quarter turn, as props lie on their sides
        { "box", 3.1415927f, 0.3f, -2f },
        { "sphere", 0f, 0f, 0f },
        { "sphere", 0.7f, -0.4f, 0.1f },
        { "capsule", 0f, 0f, 1.5707964f },  // lying along x
        { "capsule", 0.2f, 0.9f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldBox_IsTheWrappersOwn_BitForBit(string kind, float yaw, float pitch, float roll)
    {
        using var host = PhysicsKit.Host();
        var owner = new SceneObject("Owner").AddComponent<BoxCollider>();
        RigidBodyShape Primitive() => kind switch
        {
            "box" => new BoxShape(0.7f, 1.9f, 0.45f),
            "sphere" => new SphereShape(0.65f),
            _ => new CapsuleShape(0.35f, 1.2f),
        };
        var turn = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var offset = new Vector3(0.13f, -0.42f, 0.27f);
        var owned = new OwnedShape(owner, Primitive(), offset, turn);
        var wrapper = new TransformedShape(Primitive(), offset.ToJ(), PhysicsMath.RotationMatrix(turn));

        // Body poses spread over the turns and places a level's props take, from a fixed sequence.
        uint state = 12345;
        float Next() => (state = state * 1664525u + 1013904223u) / (float)uint.MaxValue * 2f - 1f;
        for (int i = 0; i < 500; i++)
        {
            var orientation = JQuaternion.Normalize(new JQuaternion(Next(), Next(), Next(), Next()));
            var position = new JVector(Next() * 60f, Next() * 8f, Next() * 60f);
            owned.CalculateBoundingBox(orientation, position, out var got);
            wrapper.CalculateBoundingBox(orientation, position, out var want);
            Assert.Equal(want.Min, got.Min);
            Assert.Equal(want.Max, got.Max);
        }
    }
}
