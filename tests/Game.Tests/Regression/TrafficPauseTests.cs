/*
 * Checks that both ways of pausing a match, the open pause panel and the isGamePaused flag, stop
 * moving cars, and that resuming restarts only those the pause stopped. One car drives and a
 * second is held beforehand; TrafficPause has to tell them apart.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Regression;

/// <summary>Cars kept driving while the match was paused.</summary>
[Collection(GameCollection.Name)]
public sealed class TrafficPauseTests
{
    [Theory]
    [InlineData("pause menu")]
    [InlineData("mid-match offer")]
    public void ThePause_StopsTheTraffic_AndResumingLetsItGoOn(string pause)
    {
        using var kit = new MoverKit();
        new SceneObject("Traffic").AddComponent<TrafficPause>();
        var hud = new SceneObject("Hud").AddComponent<GameplayUiManager>(h => h.pausePanel = new SceneObject("PausePanel"));
        hud.pausePanel!.SetActive(false);
        var driving = kit.Car(new Vector3(1.9f, 1.4f, 4.2f));
        var held = kit.Car(new Vector3(1.9f, 1.4f, 4.2f), startX: 10f);
        kit.host.Step();
        held.splineFollower!.Pause(); // stopped by something else (a mouth): the pause must not start it

        void SetPaused(bool on)
        {
            if (pause == "pause menu") hud.pausePanel!.SetActive(on);
            else hud.isGamePaused = on;
        }

        SetPaused(true);
        kit.host.Step();
        // The position is taken one step after pausing, once the pause has had a frame to act, so
        // the car must then stay exactly there.
        var at = driving.transform.position;
        kit.Run(1f);
        Assert.Equal(at, driving.transform.position);

        SetPaused(false);
        kit.Run(0.5f);
        Assert.True(Vector3.Distance(at, driving.transform.position) > 1f, "the car drives on after the pause");
        // Resuming every follower blindly would release this car from whatever else holds it.
        Assert.False(held.splineFollower.follow);
    }
}
