/*
 * Checks how a follower moves an object along a polyline by distance travelled: wrapping, end
 * modes, facing, pausing and bad input. Setup adds the follower to a new object and binds the
 * points without running a frame, so a test can look at the state right after SetSpline. The tests
 * then run the host for a set time and compare distance, which should be speed times time after
 * wrapping or end handling, with the transform. The caller disposes the host.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Navigation;

public class SplineFollowerTests
{
    // A 10 × 10 square, corners in travel order: 40 units round.
    private static readonly Vector3[] Square =
    {
        new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10),
    };

    /// <summary>
    /// Frames last 0.02 seconds, so a speed of 5 covers 0.1 units a frame and the times used here
    /// are whole numbers of frames.
    /// </summary>
    private static (HeadlessHost host, SplineFollower f) Setup(Vector3[] points, bool closed, float speed, float start = 0f,
        SplineEndMode end = SplineEndMode.Stop, FollowDirection dir = FollowDirection.Forward)
    {
        var host = new HeadlessHost(seed: 5, frameTime: 0.02f);
        var f = new SceneObject("Walker").AddComponent<SplineFollower>(s =>
        {
            s.followSpeed = speed;
            s.endMode = end;
            s.direction = dir;
        });
        f.SetSpline(points, closed, start);
        return (host, f);
    }

    [Theory]
    // speed, direction, seconds, expected distance along the square
    [InlineData(4f, FollowDirection.Forward, 2f, 8f)]
    [InlineData(4f, FollowDirection.Forward, 12f, 8f)]       // 48 wraps to 8 on a closed loop
    [InlineData(-4f, FollowDirection.Forward, 2f, 32f)]      // a negative speed runs against the points
    [InlineData(4f, FollowDirection.Backward, 2f, 32f)]      // so does the backward direction
    [InlineData(-4f, FollowDirection.Backward, 2f, 8f)]      // both flips cancel
    public void Follower_CoversItsSpeedTimesTime_AlongAClosedLoop(float speed, FollowDirection dir, float seconds, float expected)
    {
        // One lap is 40 units. Running backwards for 2 seconds at 4 gives -8, which wraps to 32,
        // so distance stays a place on the loop and not a running total.
        var (host, f) = Setup(Square, closed: true, speed, dir: dir);
        using var _ = host;
        host.RunFor(seconds);
        Assert.Equal(expected, f.distance, 2);
        // The distance and the object's position must agree: sampling the spline at the reported
        // distance has to give the place where the object stands.
        var (p, _) = f.Sample(f.distance);
        Assert.True(Vector3.Distance(p, f.transform.position) < 1e-3f, $"object at {f.transform.position}, spline at {p}");
    }

    [Fact]
    public void Follower_FacesItsWayOfTravel_OnEachSide()
    {
        var (host, f) = Setup(Square, closed: true, 5f);
        using var _ = host;
        host.RunFor(1f); // on the first side, heading +x
        Assert.True(Vector3.Dot(f.transform.forward, Vector3.UnitX) > 0.99f, $"forward {f.transform.forward}");
        host.RunFor(2f); // 15 along: second side, heading +z
        Assert.True(Vector3.Dot(f.transform.forward, Vector3.UnitZ) > 0.99f, $"forward {f.transform.forward}");
        // One frame back from 15 is 14.9, still on the second side, so only the heading can
        // change. A dot product above 0.99 means within about 8 degrees.
        f.followSpeed = -5f;
        host.Step();
        Assert.True(Vector3.Dot(f.transform.forward, -Vector3.UnitZ) > 0.99f, "running backwards it turns round");
    }

    /// <summary>
    /// The line is 2 units shorter than the travel: Stop holds at 10, Loop starts over and reaches
    /// 12 - 10 = 2, PingPong comes back to 10 - 2 = 8. Only Stop reports the end as reached.
    /// </summary>
    [Theory]
    [InlineData(SplineEndMode.Stop, 10f, true)]
    [InlineData(SplineEndMode.Loop, 2f, false)]
    [InlineData(SplineEndMode.PingPong, 8f, false)]
    public void OpenSpline_End_IsHandledByItsMode(SplineEndMode mode, float expected, bool ended)
    {
        // A 10-unit straight line; 12 units of travel from the start.
        var (host, f) = Setup(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, closed: false, 6f, end: mode);
        using var _ = host;
        host.RunFor(2f);
        Assert.Equal(expected, f.distance, 2);
        Assert.Equal(ended, f.endReached);
        // The turn shows in the sign of followSpeed itself, so code that reads the speed after a
        // bounce sees it negated.
        if (mode == SplineEndMode.PingPong) Assert.True(f.followSpeed < 0f, "it turned round");
    }

    [Fact]
    public void PausedFollower_StaysPut_AndResumeReturnsItToTheSplineWhereItStopped()
    {
        var (host, f) = Setup(Square, closed: true, 5f);
        using var _ = host;
        host.RunFor(1f);
        f.Pause();
        float stoppedAt = f.distance;
        // Something else drags the object away while the follower rests (a fall).
        f.transform.position += new Vector3(0, -3, 2);
        host.RunFor(1f);
        // While paused the follower neither advances nor writes the position, otherwise the drop
        // to y = -3 would be undone.
        Assert.Equal(stoppedAt, f.distance, 3);
        Assert.Equal(-3f, f.transform.position.Y, 3);

        f.Resume();
        // No frame has run since Resume, so the snap back happens inside that call. Travel then
        // goes on from 5 to 10, short of the 40-unit wrap.
        Assert.True(Vector3.Distance(f.Sample(stoppedAt).position, f.transform.position) < 1e-3f, "back on the spline");
        host.RunFor(1f);
        Assert.Equal(stoppedAt + 5f, f.distance, 2);
    }

    [Fact]
    public void StartDistance_PlacesTheObjectOnTheSpline_BeforeItsFirstFrame()
    {
        var (host, f) = Setup(Square, closed: true, 0f, start: 25f);
        using var _ = host;
        // Two full sides make 20, and 5 more along the third, which runs from (10, 0, 10) towards
        // x = 0, gives (5, 0, 10).
        Assert.True(Vector3.Distance(new Vector3(5, 0, 10), f.transform.position) < 1e-3f, $"at {f.transform.position}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)] // a point that is not a number
    public void UnusableSpline_LeavesTheFollowerUnbound_AndTheObjectWhereItIs(int kind)
    {
        Vector3[]? points = kind switch
        {
            0 => null,
            1 => new[] { new Vector3(1, 0, 1) },
            _ => new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) },
        };
        // A good spline is bound first, so the bad one has to drop that binding. Were the old
        // spline kept, one second at speed 5 would carry the object away from (3, 0, 3).
        var (host, f) = Setup(Square, closed: true, 5f);
        using var _ = host;
        f.transform.position = new Vector3(3, 0, 3);
        f.SetSpline(points, isClosed: true);
        host.RunFor(1f);
        Assert.False(f.isBound);
        Assert.Equal(new Vector3(3, 0, 3), f.transform.position);
    }

    [Fact]
    public void RepeatedPoints_DoNotStopTheFollower_OrGiveItNoDirection()
    {
        // The doubled point makes a segment of length zero, which has no direction: normalising it
        // would give NaN. The lengths are 5, 0 and 5, so 7 along is 2 into the last segment, at
        // (5, 0, 2).
        var pts = new[] { Vector3.Zero, new Vector3(5, 0, 0), new Vector3(5, 0, 0), new Vector3(5, 0, 5) };
        var (host, f) = Setup(pts, closed: false, 5f);
        using var _ = host;
        host.RunFor(1.4f); // 7 along: past the doubled corner
        Assert.True(Vector3.Distance(new Vector3(5, 0, 2), f.transform.position) < 1e-2f, $"at {f.transform.position}");
        Assert.True(Vector3.Dot(f.transform.forward, Vector3.UnitZ) > 0.99f);
    }
}
