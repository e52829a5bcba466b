/*
 * Puts cars on a straight road and moves a hole under them to see when they stop, resume, fall or
 * sound. A touch takes the car from its spline follower and gives it to physics; what follows
 * depends on the hole's level and on whether the car reaches the deep trigger before the mouth
 * leaves. The tests step once first so the car is set up, then place the hole by setting its
 * position, and move it to z = −15 to end the contact.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class MovingCarTests
{
    // A sedan: fit radius √(1.9² + 4.2²) / 2 ≈ 2.3, far too big for a size-2 hole's mouth (limit 1.05).
    private static readonly Vector3 Sedan = new(1.9f, 1.4f, 4.2f);

    [Fact]
    public void Car_DrivesItsRoad_AtAWholeSpeedFromFiveToNine()
    {
        using var kit = new MoverKit();
        // Six cars, 5 units apart, give six separate speeds to check in one run.
        var cars = Enumerable.Range(0, 6).Select(i => kit.Car(Sedan, startX: -15f + i * 5f)).ToList();
        kit.host.Step();
        var start = cars.Select(c => c.transform.position.X).ToList();
        kit.Run(0.5f);
        for (int i = 0; i < cars.Count; i++)
        {
            float speed = cars[i].splineFollower!.followSpeed;
            Assert.InRange(speed, 5f, 9f);
            Assert.Equal(MathF.Round(speed), speed);
            // At speed 9 the car should be 4.5 units on after half a second; the comparison is to
            // one decimal because movement goes frame by frame.
            Assert.Equal(start[i] + speed * 0.5f, cars[i].transform.position.X, 1);
            Assert.Equal(0f, cars[i].transform.position.Z, 3);
        }
    }

    [Fact]
    public void CarWithoutARoad_GetsAReverseSpeed_AndStaysWhereItIs()
    {
        using var kit = new MoverKit();
        var car = kit.Car(Sedan);
        // The road is taken away before the first step, so the car picks its speed with no path to
        // follow. The speed comes out negative, and with nothing to follow it moves nothing.
        car.splineFollower!.SetSpline(null, false);
        car.transform.position = new Vector3(4, 0, 4);
        kit.Run(0.5f);
        Assert.InRange(car.splineFollower.followSpeed, -9f, -5f);
        Assert.Equal(new Vector3(4, 0, 4), car.transform.position);
    }

    [Fact]
    public void Car_TouchedByAMouthThatCannotTakeIt_Stops_ThenDrivesOnHalfASecondAfterTheMouthLeaves()
    {
        using var kit = new MoverKit();
        var car = kit.Car(Sedan);
        var hole = kit.Hole(level: 0);
        kit.host.Step();
        // The hole is set straight onto the car, and the next steps let the contact be noticed.
        hole.transform.position = car.transform.position;
        kit.host.Step(3);
        var rig = car.GetComponent<Rigidbody>()!;
        // While it is touched the follower lets go and the body obeys gravity. Left kinematic, it
        // could not fall even into a hole able to take it.
        Assert.False(car.splineFollower!.follow);
        Assert.False(rig.isKinematic);
        Assert.True(rig.useGravity);
        Assert.Equal(LayerMask.Default, car.sceneObject.layer); // not taken: it stays solid to the ground
        float stoppedAt = car.transform.position.X;
        kit.Run(1f);
        Assert.Equal(stoppedAt, car.transform.position.X, 0);
        Assert.True(car.transform.position.Y > -0.3f, $"resting on the ground, y={car.transform.position.Y}");

        hole.transform.position = new Vector3(0, 0, -15);
        // The wait is checked from both sides: 0.3 s after the mouth left the car still stands,
        // and at 0.6 s it is driving again.
        kit.Run(0.3f);
        Assert.False(car.splineFollower.follow);
        kit.Run(0.3f);
        Assert.True(car.splineFollower.follow);
        Assert.True(rig.isKinematic, "back on its road the follower drives a kinematic body");
        float x = car.transform.position.X;
        kit.Run(0.5f);
        // Even the slowest car, at 5, covers 2.5 units in half a second, so 2 is a bound that each
        // speed must beat.
        Assert.True(car.transform.position.X > x + 2f, "it drives on");
        Assert.Equal(0f, car.transform.position.Y, 2);
    }

    [Fact]
    public void Car_PulledInButReleasedBeforeTheDeepTrigger_ClimbsBackOntoItsRoad_Uncredited()
    {
        using var kit = new MoverKit();
        var car = kit.Car(Sedan);
        var hole = kit.Hole(level: 2); // takes a car whatever its size
        kit.host.Step();
        hole.transform.position = car.transform.position;
        kit.Run(0.3f);
        // A car the hole can take changes to the in-hole layer and sinks, unlike the car above,
        // which kept its layer and rested on the ground.
        Assert.Equal(LayerMask.InHole, car.sceneObject.layer);
        Assert.True(car.transform.position.Y < -0.1f, $"it drops, y={car.transform.position.Y}");
        Assert.False(car.isReachMid);

        // The mouth leaves while isReachMid is still false, which is what lets the car return to
        // its road and leaves the hole's item total at 0.
        hole.transform.position = new Vector3(0, 0, -15);
        kit.Run(1f);
        Assert.True(car != null);
        Assert.True(car.splineFollower!.follow);
        Assert.Equal(0f, car.transform.position.Y, 2);
        Assert.Equal(0f, car.transform.position.Z, 2);
        Assert.Equal(0, hole.totalItemsEat);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the hole drives off once the car is past the deep trigger: it still never comes back
    public void Car_ThatReachesTheDeepTrigger_IsGoneForGood(bool holeStays)
    {
        using var kit = new MoverKit();
        var car = kit.Car(Sedan);
        var hole = kit.Hole(level: 2);
        kit.host.Step();
        hole.transform.position = car.transform.position;
        // Stops on the first frame the flag is set, so the hole can be moved away with the car
        // barely past the trigger.
        Assert.True(kit.host.RunUntil(() => car.isReachMid, 3f), "the car reaches the deep trigger");
        if (!holeStays) hole.transform.position = new Vector3(0, 0, -15);
        // Noted on every step, because once the car is destroyed there is no follower left to ask.
        bool resumed = false;
        for (int i = 0; i < 200 && car != null; i++)
        {
            kit.host.Step();
            if (car != null && car.splineFollower!.follow) resumed = true;
        }
        Assert.False(resumed);
        Assert.True(car == null, "swallowed or dropped to the kill plane");
        // The credit is given once in both cases, so the hole need not stay until the car is gone.
        Assert.Equal(1, hole.totalItemsEat);
    }

    [Theory]
    [InlineData(true, false, "horn-", 1)]
    [InlineData(true, true, "siren-", 1)]
    [InlineData(false, false, "horn-", 0)]
    [InlineData(false, true, "siren-", 0)]
    public void Car_SoundsOnlyForThePlayersHole_ByItsKind_WithoutOverlappingItself(bool isPlayer, bool isPolice, string prefix, int expected)
    {
        using var kit = new MoverKit(sound: true);
        var car = kit.Car(Sedan, isPolice: isPolice);
        // A level 0 hole cannot take the sedan, so the car is still there to be touched a second
        // time.
        var hole = kit.Hole(isPlayer, level: 0);
        kit.host.Step();
        // Counts horns and sirens together, so a sound of the wrong kind shows up as well as a
        // doubled one.
        int CarSounds() => kit.audio.plays.Count(p => p.clip.StartsWith("horn-") || p.clip.StartsWith("siren-"));
        hole.transform.position = car.transform.position;
        kit.host.Step(2);
        Assert.Equal(expected, kit.audio.plays.Count(p => p.clip.StartsWith(prefix)));
        Assert.Equal(expected, CarSounds());

        // Off and straight back on while its sound still plays: no second voice.
        hole.transform.position = new Vector3(0, 0, -15);
        kit.host.Step(2);
        hole.transform.position = car.transform.position;
        kit.host.Step(2);
        Assert.Equal(expected, CarSounds());
    }
}
