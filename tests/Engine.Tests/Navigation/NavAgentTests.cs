/*
 * Checks how an agent walks, stops and stays on a walkable area, and how such an area is built
 * from colliders. An agent test shapes a NavArea, passes it to Setup, gives the agent a
 * destination or moves it, then steps the headless host and reads the transform and path state.
 * NavMesh.area is static and shared, so Setup assigns it before adding the agent and running the
 * first frame. The area tests at the end call NavArea directly and need no agent.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Runs one frame before returning, so the agent has already been stepped on the area when a
    /// test gives it a destination. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, NavAgent agent) Setup(NavArea area, Vector3 start, float stoppingDistance = 0f)
    {
        var host = new HeadlessHost(seed: 3, frameTime: 1f / 60f);
        NavMesh.area = area;
        var so = new SceneObject("Agent");
        so.transform.position = start;
        var agent = so.AddComponent<NavAgent>(a => { a.speed = 5f; a.acceleration = 20f; a.stoppingDistance = stoppingDistance; });
        host.Step();
        return (host, agent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_ReachesItsDestination_AndStopsWithinItsStoppingDistance(float stopping)
    {
        // The straight way is sqrt(20² + 5²), about 20.6 units. At speed 5 that takes a little
        // over 4 seconds, and reaching full speed takes 5 / 20 = 0.25 seconds, so the 10-second
        // limit below leaves ample room.
        var (host, agent) = Setup(new NavArea(-20, -20, 20, 20), new Vector3(-10, 0, 0), stopping);
        using var _ = host;
        var goal = new Vector3(10, 0, 5);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        // Velocity alone would not do: it is also zero before the agent sets off, so the distance
        // has to agree.
        Assert.True(host.RunUntil(() => agent.velocity == Vector3.Zero && Vector3.Distance(agent.transform.position, goal) <= stopping + 0.05f, 10f),
            $"agent at {agent.transform.position}");
        host.Step(30);
        float d = Vector3.Distance(agent.transform.position, goal);
        // Half a second later it must still be there. With a stopping distance of 1.5 the range is
        // 1.2 to 1.55, so stopping far too early or creeping on to the goal both fail.
        Assert.InRange(d, stopping - 0.3f, stopping + 0.05f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.remainingDistance <= stopping + 1e-3f);
    }

    [Fact]
    public void Agent_GoesAroundBlockedCells_AndNeverStandsOnOne()
    {
        var area = new NavArea(-10, -10, 10, 10);
        area.BlockRect(-1, -10, 1, 6); // a wall across the middle with a gap at the top (z 6..10)
        var (host, agent) = Setup(area, new Vector3(-6, 0, 0));
        using var _ = host;
        var goal = new Vector3(6, 0, 0);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.pathCorners.Count > 1, "the straight line is blocked, so the path turns");
        bool arrived = false;
        // At most 900 frames, 15 seconds of simulated time. The position is checked after each
        // frame, because a check at the end alone would miss a corner cut through the wall.
        for (int f = 0; f < 60 * 15 && !arrived; f++)
        {
            host.Step();
            Assert.True(area.IsWalkable(agent.transform.position), $"agent on a blocked cell at {agent.transform.position}");
            arrived = Vector3.Distance(agent.transform.position, goal) < 0.05f;
        }
        Assert.True(arrived, $"agent at {agent.transform.position}");
    }

    [Fact]
    public void Agent_WithAnUnreachableDestination_StandsWithZeroVelocity()
    {
        var area = new NavArea(-10, -10, 10, 10);
        area.BlockRect(3, -3, 9, -2); // a closed box of blocked cells around (6, 0)
        area.BlockRect(3, 2, 9, 3);
        area.BlockRect(3, -2, 4, 2);
        area.BlockRect(8, -2, 9, 2);
        var (host, agent) = Setup(area, new Vector3(-5, 0, 0));
        using var _ = host;
        // The walls leave x 4..8, z -2..2 open inside, so the goal cell itself is not blocked. The
        // refusal has to come from there being no way in.
        Assert.False(agent.SetDestination(new Vector3(6, 0, 0)));
        host.Step(30);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(new Vector3(-5, 0, 0), agent.transform.position);
    }

    [Fact]
    public void Agent_StoppedOrDisabled_DoesNotMove()
    {
        var (host, agent) = Setup(new NavArea(-20, -20, 20, 20), Vector3.Zero);
        using var _ = host;
        agent.SetDestination(new Vector3(10, 0, 0));
        agent.isStopped = true;
        host.Step(30);
        Assert.Equal(Vector3.Zero, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The destination is not set again: the path given before the stop must survive it and
        // carry the agent on.
        agent.isStopped = false;
        host.Step(10);
        Assert.True(agent.transform.position.X > 0f);
    }

    [Theory]
    [InlineData(25f, 3f, 20f, 3f)]   // past the east edge
    [InlineData(-4f, -40f, -4f, -20f)] // past the south edge
    [InlineData(1.5f, 0.5f, 2f, 0.5f)] // onto a blocked cell: out by its nearest side
    public void ObjectMovedOffTheArea_IsPutBackOnItsEdge(float x, float z, float ex, float ez)
    {
        var area = new NavArea(-20, -20, 20, 20);
        // The blocked cells span x -1..2 and z -2..2. From (1.5, 0.5) the east side is 0.5 away,
        // the north 1.5, the other two 2.5, so the object comes out at (2, 0.5).
        area.BlockRect(-1, -2, 2, 2);
        var (host, agent) = Setup(area, new Vector3(-10, 1f, 0));
        using var _ = host;
        // Written straight to the transform, not through Warp, so it is the agent's own next frame
        // that has to bring it back. Its height of 1 must come through unchanged.
        agent.transform.position = new Vector3(x, 1f, z);
        host.Step();
        var p = agent.transform.position;
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ez, p.Z, 2);
        Assert.Equal(1f, p.Y);
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void Warp_TeleportsOntoTheArea_AndDropsThePath()
    {
        var (host, agent) = Setup(new NavArea(0, 0, 10, 10), new Vector3(1, 0, 1));
        using var _ = host;
        agent.SetDestination(new Vector3(9, 0, 9));
        // x = 50 lies outside the 0..10 area, yet the warp succeeds and lands on the edge at x =
        // 10. No frame runs before the checks, so both the move and the loss of the path are
        // immediate.
        Assert.True(agent.Warp(new Vector3(50, 0, 5)));
        Assert.Equal(10f, agent.transform.position.X, 2);
        Assert.False(agent.hasPath);
    }
}

public class NavAreaTests
{
    [Fact]
    public void FromColliders_BlocksTheCellsUnderObstacles_GrownByTheAgentRadius()
    {
        using var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var g = ground.AddComponent<BoxCollider>(b => b.size = new Vector3(20, 1, 20));
        var house = new SceneObject("House");
        house.transform.position = new Vector3(5, 1, 5);
        var h = house.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 2, 2));
        // The ground spans -10..10, giving 20 cells of size 1 each way. The house covers 4..6 and
        // grows by the radius to 3.5..6.5, so 6.4 is blocked while 7.5, a cell further out, is
        // free.
        var area = NavArea.FromColliders(new[] { g }, new[] { h }, cellSize: 1f, agentRadius: 0.5f);
        Assert.Equal((20, 20), (area.width, area.depth));
        Assert.False(area.IsWalkable(new Vector3(5, 0, 5)));
        Assert.False(area.IsWalkable(new Vector3(6.4f, 0, 5))); // within the radius margin
        Assert.True(area.IsWalkable(new Vector3(7.5f, 0, 5)));
        Assert.False(area.IsWalkable(new Vector3(10.5f, 0, 0))); // off the ground
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NavArea_RefusesUnusableCellSizes_WithAMessage(float cell)
    {
        // NaN needs its own case because comparisons such as cell <= 0 are false for it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new NavArea(0, 0, 10, 10, cell));
        Assert.Contains("Cell size", e.Message);
    }
}
