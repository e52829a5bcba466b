/*
 * Plays out swallowing in a simulated arena and checks who gets a prop and what becomes of it. A
 * test builds an ArenaKit, places holes and props, moves a hole by writing its transform, then
 * advances the simulation with Run, in seconds, or host.Step, in steps. The outcome is read from
 * the prop's layer (Default on the floor, InHole once taken), from its hole reference and from the
 * hole's totalItemsEat. Where a test moves a hole onto a prop, it first lets the scene run with
 * the two apart, so the move is what causes the taking.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so tests here never step
/// a simulation alongside another class of the same collection.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SwallowTests
{
    /// <summary>
    /// The prop starts 6 units from the hole. Its eatPoint of 3 keeps the two counters apart: one
    /// swallowed prop must give currentItemLevel 3 but totalItemsEat 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // level props stand without a body until a mouth takes them
    public void FittingProp_FallsIn_IsCreditedOnce_AndRemoved(bool withBody)
    {
        using var kit = new ArenaKit();
        var prop = kit.Sphere(new Vector3(6, 0, 0), 0.5f, eatPoint: 3, body: withBody);
        var hole = kit.Hole(new Vector3(0, 0, 0));
        kit.Run(1f);
        Assert.Equal(LayerMask.Default, prop.sceneObject.layer);
        Assert.True(prop.transform.position.Y > 0.4f, $"resting on the floor, y={prop.transform.position.Y}"); // resting on the floor

        hole.transform.position = new Vector3(6, 0, 0);
        // A tenth of a second is enough for the mouth to take the prop but too short for it to be
        // removed, so the layer and the owner can still be read.
        kit.Run(0.1f);
        Assert.Equal(LayerMask.InHole, prop.sceneObject.layer);
        Assert.Same(hole.controller, prop.hole);

        kit.Run(3f);
        // The local still holds a reference, so this is true only because the type's own == treats
        // a destroyed object as null. Assert.Null compares the plain reference and would fail
        // here.
        Assert.True(prop == null);
        Assert.Equal(3, hole.currentItemLevel);
        Assert.Equal(1, hole.totalItemsEat);
    }

    /// <summary>
    /// Moves its object at a steady velocity in units per second; multiplying by deltaTime keeps
    /// the distance independent of the step length.
    /// </summary>
    private sealed class Drive : Behaviour
    {
        public Vector3 velocity;
        protected override void Update() => transform.position += velocity * Time.deltaTime;
    }

    [Fact]
    public void PropsTakenByAHoleThatDrivesOnAtFullSpeed_AreStillCreditedToIt()
    {
        using var kit = new ArenaKit();
        var hole = kit.Hole(new Vector3(-6, 0, 0));
        var props = new[] { 2f, 6f, 10f }.Select(x => kit.Sphere(new Vector3(x, 0, 0), 0.3f, body: false)).ToList();
        kit.Run(0.5f);
        // A new hole's top speed, relative to its size the fastest any hole goes.
        hole.sceneObject.AddComponent<Drive>(d => d.velocity = new Vector3(6f, 0, 0));
        // From x = -6 at 6 units a second the hole is over the props at 2, 6 and 10 after about
        // 1.3, 2 and 2.7 seconds, and ends near x = 18. Each prop is therefore still falling when
        // the mouth has moved on, and must be credited all the same.
        kit.Run(4f);
        Assert.Equal(3, hole.totalItemsEat);
        // Gone, or on their way down out of sight: none is back on the floor.
        Assert.All(props, p => Assert.True(p == null || p.transform.position.Y < -1f));
    }

    [Fact]
    public void TooLargeProp_StaysOnTheFloor_OnItsOwnLayer()
    {
        using var kit = new ArenaKit();
        var hole = kit.Hole(Vector3.Zero);
        var boulder = kit.Sphere(new Vector3(0.5f, 0, 0), 3f);
        kit.Run(2f);
        Assert.True(boulder != null);
        Assert.Equal(LayerMask.Default, boulder.sceneObject.layer);
        Assert.Null(boulder.hole);
        // A sphere of radius 3 rests with its centre near 3, so a height above 2.5 shows that it
        // has not sunk into the mouth.
        Assert.True(boulder.transform.position.Y > 2.5f);
        Assert.Equal(0, hole.totalItemsEat);
    }

    [Fact]
    public void PropThatLeavesTheMouth_TurnsSolidAgain_AndIsNotCredited()
    {
        using var kit = new ArenaKit();
        var hole = kit.Hole(new Vector3(-10, 0, 0));
        var prop = kit.Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        kit.Run(0.5f);
        hole.transform.position = Vector3.Zero;
        // Two steps let the mouth take the prop while it is still close to the floor. A longer run
        // would let it drop too far to come back.
        kit.host.Step(2);
        Assert.Equal(LayerMask.InHole, prop.sceneObject.layer);
        hole.transform.position = new Vector3(-10, 0, 0);
        kit.Run(2f);
        Assert.True(prop != null);
        Assert.Equal(LayerMask.Default, prop.sceneObject.layer);
        Assert.False(prop.isEatemn);
        Assert.Equal(0, hole.totalItemsEat);
        Assert.True(prop.transform.position.Y > -1f, "the prop rests on the floor again instead of falling away");
    }

    [Fact]
    public void PropTakenByTwoMouths_IsCreditedToTheLastOne_Once()
    {
        using var kit = new ArenaKit();
        var a = kit.Hole(new Vector3(-10, 0, 0), name: "A");
        var b = kit.Hole(new Vector3(10, 0, 0), isPlayer: false, name: "B");
        var prop = kit.Sphere(Vector3.Zero, 0.4f);
        kit.Run(0.5f);
        // A and B end up 0.3 to either side of the prop, and A stays where it is. The single step
        // between the two moves fixes the order of taking, so the owner must change from A to B,
        // and only the owner at the end is credited.
        a.transform.position = new Vector3(-0.3f, 0, 0);
        kit.host.Step();
        Assert.Same(a.controller, prop.hole);
        b.transform.position = new Vector3(0.3f, 0, 0);
        kit.host.Step();
        Assert.Same(b.controller, prop.hole);
        kit.Run(3f);
        Assert.True(prop == null);
        Assert.Equal(0, a.totalItemsEat);
        Assert.Equal(1, b.totalItemsEat);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Car_TooBigToFit_IsTakenFromLevelIndexTwo(int levelIndex, bool taken)
    {
        using var kit = new ArenaKit();
        var hole = kit.Hole(new Vector3(-20, 0, 0));
        // The index is set directly instead of being earned by eating, so each row tests one side
        // of the limit: 1 leaves the car on its layer, 2 takes it.
        hole.currentLevel = levelIndex;
        var car = kit.Box(Vector3.Zero, new Vector3(2.5f, 1.5f, 5f), name: "Car");
        car.sceneObject.AddComponent<HoleCarBehaviour>();
        kit.Run(0.5f);
        hole.transform.position = Vector3.Zero;
        kit.host.Step(2);
        Assert.Equal(taken, car.hole != null);
        Assert.Equal(taken ? LayerMask.InHole : LayerMask.Default, car.sceneObject.layer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MapItem_IsTakenByThePlayersHoleOnly_AndHandedOverAtTheBottom(bool isPlayer)
    {
        using var kit = new ArenaKit();
        var hole = kit.Hole(new Vector3(-10, 0, 0), isPlayer: isPlayer);
        var item = kit.Sphere(Vector3.Zero, 0.4f, name: "Magnet item");
        var gameItem = item.sceneObject.AddComponent<GameItem>();
        // The item settles while the hole is 10 units away; afterwards the mouth stays over it for
        // three seconds, so a rival's hole has ample time to take it if it could.
        kit.Run(0.5f);
        hole.transform.position = Vector3.Zero;
        kit.Run(3f);
        if (isPlayer)
        {
            Assert.Same(hole, gameItem.player);
            Assert.True(item != null, "a map item is handed over, not destroyed");
            // Without a Rigidbody the physics no longer moves the item after the handover.
            Assert.Null(item.GetComponent<Rigidbody>());
        }
        else
        {
            Assert.Null(item.hole);
            Assert.Null(gameItem.player);
            Assert.Equal(LayerMask.Default, item.sceneObject.layer);
        }
    }

    [Fact]
    public void GrowingMouth_TakesAPropItDidNotFitBefore_AfterItLeavesAndEntersAgain()
    {
        using var kit = new ArenaKit(ArenaKit.Growth((1, 2f), (5, 4f), (0, 5f)));
        var hole = kit.Hole(new Vector3(-12, 0, 0));
        var big = kit.Sphere(Vector3.Zero, 3f);
        kit.Run(0.2f);
        hole.transform.position = new Vector3(0.5f, 0, 0);
        kit.host.Step(2);
        Assert.Null(big.hole); // radius 3 does not fit a mouth of 1
        // The scale of 8 is now wider than the sphere's diameter of 6, so only the missing
        // re-entry can keep the prop from being taken in the next steps.
        hole.transform.localScale = Vector3.One * 8f;
        kit.host.Step(5);
        Assert.Null(big.hole); // staying inside does not repeat the test
        hole.transform.position = new Vector3(-12, 0, 0);
        kit.host.Step(2);
        hole.transform.position = new Vector3(0.5f, 0, 0);
        kit.host.Step(2);
        Assert.Same(hole.controller, big.hole);
    }

    [Fact]
    public void KillPlane_DestroysEdiblePropsThatFallOffTheLevel()
    {
        using var kit = new ArenaKit();
        // There is no hole in this arena, so the prop's removal cannot come from being swallowed.
        var prop = kit.Sphere(new Vector3(100, 10, 0), 0.5f); // beyond the floor
        kit.Run(5f);
        Assert.True(prop == null);
    }
}
