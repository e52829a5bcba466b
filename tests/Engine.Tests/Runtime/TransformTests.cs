/*
 * Checks the pose arithmetic of Transform and Rotation against values worked out by hand: parent
 * chains, reparenting, aiming, Euler conversion and sibling order. Vectors are compared through
 * Near, which allows a small distance because the arithmetic rounds. Objects are built under a
 * HeadlessHost but no frame is stepped, so a pose must be right as soon as it is read.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_FollowsParentChain_AndConvertsBothWays()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.transform.position = new Vector3(10, 0, 0);
        root.transform.rotation = Rotation.Euler(0, 90, 0);
        root.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", root.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (z) into right (x).
        Near(new Vector3(1, 0, 0), root.transform.forward);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the root's (10,
        // 0, 0).
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);
        Near(new Vector3(0, 0, 1), root.transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions take the rotation only; with the root's scale of 2 this would be (2, 0, 0).
        Near(new Vector3(1, 0, 0), root.transform.TransformDirection(Vector3.UnitZ));

        root.transform.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.transform.position); // cached world pose refreshed
    }

    [Fact]
    public void SetParent_KeepsWorldPose_OrLocalPose_AsAsked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.transform.position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.transform.position = new Vector3(1, 1, 1);
        b.transform.SetParent(a.transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.transform.position);
        // World (1, 1, 1) less the parent's (5, 0, 0).
        Near(new Vector3(-4, 1, 1), b.transform.localPosition);
        var c = new SceneObject("c");
        c.transform.localPosition = new Vector3(1, 0, 0);
        c.transform.SetParent(a.transform, worldPositionStays: false);
        Near(new Vector3(6, 0, 0), c.transform.position);
        // b is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void LookAtAndTranslate_UseForwardZ()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").transform;
        t.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), t.forward);
        t.Translate(new Vector3(0, 0, 2)); // self space: along forward
        Near(new Vector3(0, 0, -2), t.position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(1, 0, -2), t.position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(300f, 45f, 180f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The rotations are compared, not the angles, because one rotation can be written in
        // several ways: 270 and -90 degrees are the same turn.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void SiblingOrder_CanBeChanged()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.transform);
        var b = new SceneObject("b", p.transform);
        // Moving b to index 0 pushes a from 0 to 1.
        b.transform.SetAsFirstSibling();
        Assert.Same(b.transform, p.transform.GetChild(0));
        Assert.Equal(1, a.transform.GetSiblingIndex());
        Assert.Same(a.transform, p.transform.Find("a"));
    }
}
