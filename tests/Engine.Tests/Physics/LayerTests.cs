/*
 * Checks layer names, layer masks and the matrix of layer pairs that ignore each other. The name
 * and mask tests are plain lookups and need no host. The matrix belongs to a physics world, so
 * those tests open a host first and call the static Physics methods while it is alive. The last
 * test takes the matrix through to the simulation, changing a pair under a body that already rests
 * on the other layer.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

public class LayerTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("InHole", 8)]
    [InlineData("Ground", 9)]
    [InlineData("Hole", 10)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    public void NameToLayer_FindsFixedNames_AndMinusOneOtherwise(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Only a found layer is turned back into its name; -1 is the not-found answer, not a
        // layer.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void GetMask_CombinesNamedLayers_AndSkipsUnknownOnes()
    {
        // Bits 0 and 8 give 1 + 256 = 257. The unknown name must be dropped rather than shifted:
        // in C#, 1 << -1 would set bit 31.
        Assert.Equal((1 << 0) | (1 << 8), LayerMask.GetMask("Default", "InHole", "NoSuchLayer"));
        Assert.Equal("", LayerMask.LayerToName(40));
    }

    [Fact]
    public void CollisionMatrix_IsSymmetric_PerWorld_AndStartsWithInHoleThroughGround()
    {
        using (var host = PhysicsKit.Host())
        {
            Assert.True(Physics.GetIgnoreLayerCollision(LayerMask.Ground, LayerMask.InHole));
            Physics.IgnoreLayerCollision(3, 17);
            Assert.True(Physics.GetIgnoreLayerCollision(17, 3));
            Physics.IgnoreLayerCollision(17, 3, false);
            Assert.False(Physics.GetIgnoreLayerCollision(3, 17));
            // Still ignored when this host is disposed, which gives the second host something that
            // could leak into it.
            Physics.IgnoreLayerCollision(5, 6);
            Physics.IgnoreLayerCollision(-1, 40); // refused with a message, changes nothing
        }
        using (var other = PhysicsKit.Host())
            Assert.False(Physics.GetIgnoreLayerCollision(5, 6)); // another world starts fresh
    }

    [Fact]
    public void IgnoringALayerPairMidMatch_LetsARestingPropFallThrough()
    {
        using var host = PhysicsKit.Host();
        var floor = PhysicsKit.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 20);
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 0.5f, 0), Vector3.One, body: true, layer: 21);
        host.RunFor(2f);
        // The change below has to reach a sleeping body, so the prop must be asleep first.
        Assert.True(prop.GetComponent<Rigidbody>()!.IsSleeping());
        Physics.IgnoreLayerCollision(20, 21);
        host.RunFor(1f);
        // The floor spans y from -1 to 0, so a centre under -1 has passed its underside.
        Assert.True(prop.transform.position.Y < -1f, $"prop at {prop.transform.position}");
        Assert.NotNull(floor);
    }
}
