using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Regression;

/// <summary>Cars already counted as swallowed climbed back onto their road when the mouth let go: ghosts, in play again.</summary>
[Collection(GameCollection.Name)]
public sealed class CreditedMoverTests
{
    [Fact]
    public void ACreditedCar_ReleasedBeforeTheDeepTrigger_NeverDrivesItsRoadAgain()
    {
        using var kit = new MoverKit();
        var bounds = new Sinkhole.Engine.Runtime.SceneObject("Bounds").AddComponent<LevelBounds>(b => b.halfExtents = new Vector2(40f, 40f));
        var car = kit.Car(new Vector3(1.9f, 1.4f, 4.2f));
        var hole = kit.Hole(level: 2);
        kit.host.Step();
        hole.transform.position = car.transform.position;
        kit.Run(0.3f);
        Assert.Equal(LayerMask.InHole, car.sceneObject.layer);
        car.GetComponent<EatableObject>()!.isEatemn = true; // counted by the credit trigger on its way down

        hole.transform.position = new Vector3(0, 0, -15);
        bool resumed = false;
        for (int i = 0; i < 100 && car != null; i++)
        {
            kit.host.Step();
            if (car != null && car.splineFollower!.follow) resumed = true;
        }

        Assert.False(resumed, "the counted car drove its road again");
        Assert.True(car == null, $"the counted car is back among the props at y={car?.transform.position.Y}");
    }
}
