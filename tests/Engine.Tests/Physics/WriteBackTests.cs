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

    /// <summary>
    /// Falling crates under parents that are turned, scaled and placed away from the origin, two sharing one and one
    /// under another, the shared one moved by code between steps: each crate's transform is where its body is.
    /// </summary>
    [Fact]
    public void BodiesUnderTurnedAndScaledParents_AreWrittenBackWhereTheSimulationHasThem()
    {
        using var host = PhysicsKit.Host();
        var shared = new SceneObject("Shared");
        shared.transform.position = new Vector3(3, 1, -2);
        shared.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        shared.transform.localScale = new Vector3(2, 2, 2);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(-4, 0, 5);
        other.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var crates = new List<Rigidbody>();
        foreach (var (parent, at) in new[] { (shared, new Vector3(0, 20, 0)), (other, new Vector3(0, 30, 0)), (shared, new Vector3(6, 25, 0)) })
        {
            var crate = PhysicsKit.Box("Crate" + crates.Count, at, Vector3.One, body: true);
            crate.transform.SetParent(parent.transform);
            crates.Add(crate.GetComponent<Rigidbody>()!);
        }
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            foreach (var rb in crates)
            {
                Assert.True(Vector3.Distance(rb.position, rb.transform.position) < 1e-4f, $"step {i}: {rb.name} at {rb.transform.position}, its body at {rb.position}");
                Assert.True(Quaternion.Dot(rb.rotation, rb.transform.rotation) > 1f - 1e-5f, $"step {i}: {rb.name} turned unlike its body");
            }
            if (i == 5) shared.transform.position += new Vector3(1, 0, 0);
        }
        Assert.True(crates.All(rb => !rb.IsSleeping()), "all still falling");
    }
}
