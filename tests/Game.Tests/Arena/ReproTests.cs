/*
 * Sets a ball on a slab, puts it on the InHole layer and prints its height half a second later.
 * The three modes differ in where the trigger box is and how large it is. Nothing is asserted, so
 * the result has to be read from the console.
 */
using System.Numerics;
using Sinkhole.Engine;
namespace Sinkhole.Game.Tests.Arena;
[Collection(GameCollection.Name)]
public sealed class ReproTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Repro(int mode)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // The slab's top lies at y = 0, so the ball of radius 0.5 starts just touching it.
        var cell = new SceneObject("cell"); cell.layer = LayerMask.Ground; cell.transform.position = new Vector3(0,-0.5f,0); cell.transform.localScale = new Vector3(4,1,4);
        cell.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        var p = new SceneObject("p"); p.transform.position = new Vector3(0,0.5f,0);
        p.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        var rb = p.AddComponent<Rigidbody>(b => b.mass = 1);
        var trig = new SceneObject("t"); trig.layer = LayerMask.Hole; trig.transform.position = new Vector3(20, 0, 0);
        // Scale 2 on a box of size 2 makes the trigger 4 units wide.
        if (mode == 2) trig.transform.localScale = new Vector3(2, 2, 2);
        trig.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2, 2, 2); });
        host.RunFor(1f);
        if (mode >= 1) { trig.transform.position = Vector3.Zero; host.Step(); }
        p.layer = LayerMask.InHole; rb.WakeUp();
        host.RunFor(0.5f);
        Console.WriteLine($"DBGR mode={mode} y={p.transform.position.Y}");
    }
}
