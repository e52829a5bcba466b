using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

/// <summary>
/// A falling body's pose is written back to its transform after each step, which moves everything under it; what
/// code does to those objects, and bodies of their own under it, must still reach the simulation.
/// </summary>
public class WriteBackTests
{
    public enum Change { HandleMovedOnTheBody, HandleGrown, NothingButTheFall, KinematicBodyUnderIt }

    [Theory]
    [InlineData(Change.HandleMovedOnTheBody)]
    [InlineData(Change.HandleGrown)]
    [InlineData(Change.NothingButTheFall)]
    [InlineData(Change.KinematicBodyUnderIt)]
    public void WhatHangsUnderAFallingBody_IsWhereItsTransformSays(Change change)
    {
        using var host = PhysicsKit.Host();
        var crate = PhysicsKit.Box("Crate", new Vector3(0, 50, 0), Vector3.One, body: true);
        var handle = PhysicsKit.Box("Handle", new Vector3(2, 50, 0), new Vector3(0.4f, 0.4f, 0.4f));
        handle.transform.SetParent(crate.transform);
        if (change == Change.KinematicBodyUnderIt) handle.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        host.Step(10); // falling: its pose is written back every step
        if (change == Change.HandleMovedOnTheBody) handle.transform.localPosition = new Vector3(-2, 0, 0);
        if (change == Change.HandleGrown) handle.transform.localScale = new Vector3(5, 5, 5);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            var at = handle.transform.position;
            // Just beyond the handle's unchanged faces: only a handle grown to 2 units wide reaches it.
            var beside = at + new Vector3(0, 0, 0.5f);
            Assert.Contains(handle.GetComponent<BoxCollider>(), Physics.OverlapSphere(at, 0.05f));
            Assert.Equal(change == Change.HandleGrown, Physics.OverlapSphere(beside, 0.05f).Contains(handle.GetComponent<BoxCollider>()));
        }
        Assert.True(crate.transform.position.Y < 49.8f, "the crate fell");
    }
}
