/*
 * Tests FindRandomPoint on a flat square of known size, first as a source of random points and
 * then as the component that reveals a pool of items over time. Each test builds its area through
 * one helper and steps a seeded headless host before using it, so the draws and timings repeat
 * between runs. Positions are mostly judged in the area's local space, where the bounds stay the
 * same however the area is moved or turned.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

/// <summary>A spawn area on its own: where its random points fall and how it lays out its pool.</summary>
[Collection(GameCollection.Name)]
public sealed class SpawnAreaTests
{
    /// <summary>
    /// Side of the square in local units; the centre is the origin, so valid X and Z run from -4 to
    /// 4.
    /// </summary>
    private const float Size = 8f;

    private static FindRandomPoint Area(Vector3 at, float yaw, params GameItem[] pool)
    {
        var obj = new SceneObject("SpawnArea");
        obj.transform.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Plane(Size, Size, 10, 10);
            // The mesh stays assigned while its renderer is off, so these tests also require the
            // area to work without being drawn.
            r.enabled = false;
        });
        return obj.AddComponent<FindRandomPoint>(f => f.feedPool = pool);
    }

    [Fact]
    public void RandomPoints_FillTheWholeArea_EveryQuarterAlike_AndFollowTheAreaWhereverItStands()
    {
        using var host = new HeadlessHost(seed: 5);
        var center = new Vector3(20f, 0f, -7f);
        var area = Area(center, 30f);
        host.Step(2);
        var c = area.Corners;

        // The quarters between two neighbouring corners and the centre: C0–C1, C1–C3, C3–C2, C2–C0.
        var quarters = new (Vector3 a, Vector3 b)[] { (c[0], c[1]), (c[1], c[3]), (c[3], c[2]), (c[2], c[0]) };
        // One tally per triangle in quarters; the four triangles meet at the centre and together
        // cover the square.
        var counts = new int[4];
        const int draws = 8000;
        var local = area.transform;
        for (int i = 0; i < draws; i++)
        {
            area.CalculateRandomPoint();
            var p = area.RandomPoint;
            var inArea = local.InverseTransformPoint(p);
            // Converting back to local space removes the 30 degree yaw and the offset, which
            // leaves a plain box check. The 1e-3 margin absorbs float rounding from the round
            // trip.
            Assert.InRange(inArea.X, -Size / 2f - 1e-3f, Size / 2f + 1e-3f);
            Assert.InRange(inArea.Z, -Size / 2f - 1e-3f, Size / 2f + 1e-3f);
            Assert.Equal(0f, inArea.Y, 3);
            // Stopping at the first match counts a point on a shared edge once, so the tallies add
            // up to the number of draws exactly when each point fell in some triangle.
            for (int q = 0; q < 4; q++)
                if (InTriangle(p, quarters[q].a, quarters[q].b, center)) { counts[q]++; break; }
        }
        Assert.Equal(draws, counts.Sum());
        // An even spread gives about 2000 hits per quarter, or 0.25. The band allows 1760 to 2240,
        // roughly six standard deviations either way, so a lopsided draw fails while ordinary
        // noise does not.
        foreach (int n in counts) Assert.InRange(n / (float)draws, 0.22f, 0.28f);

        // Moved, the area draws where it now stands.
        area.transform.position = center + new Vector3(100f, 0f, 0f);
        host.Step();
        area.CalculateRandomPoint();
        // The farthest corner is about 5.66 from the centre (half of 8 times the root of 2), and
        // the limit is 6. A point drawn around the old position would be some 100 units off.
        Assert.True(Vector3.Distance(area.RandomPoint, area.transform.position) <= Size * 0.75f, $"{area.RandomPoint}");
    }

    /// <summary>
    /// Compares which side of each edge the point lies on, looking along Y. Mixed signs mean
    /// outside, and a zero counts as inside, so the winding of the corners does not matter and
    /// points on an edge are accepted.
    /// </summary>
    private static bool InTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(Vector3 p, Vector3 a, Vector3 b) => (p.X - b.X) * (a.Z - b.Z) - (a.X - b.X) * (p.Z - b.Z);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    [Fact]
    public void Pool_AppearsOneByOne_AfterHalfASecond_InsideTheArea()
    {
        using var host = new HeadlessHost(seed: 2);
        var holder = new SceneObject("Items");
        // Six items cycle through four types (0, 1, 2, 3, 0, 1), so the pool holds duplicates of a
        // type as well as different ones.
        var pool = Enumerable.Range(0, 6).Select(i => MapItems.Build((EGameItemType)(i % 4), holder.transform)).ToArray();
        var area = Area(new Vector3(-5f, 0f, 5f), 0f, pool);
        host.Step();

        host.RunFor(0.45f);
        Assert.All(pool, item => Assert.False(item.sceneObject.activeSelf));
        // Stops on the very step that shows the first item, so the count of one below proves that
        // the pool is not revealed all at once.
        Assert.True(host.RunUntil(() => pool[0].sceneObject.activeSelf, 0.1f));
        Assert.Equal(1, pool.Count(item => item.sceneObject.activeSelf));
        host.RunFor(0.1f);
        // A range rather than an exact number, because the count depends on how the reveal
        // interval falls against the host's steps.
        Assert.InRange(pool.Count(item => item.sceneObject.activeSelf), 2, 4);
        host.RunFor(0.2f);
        Assert.All(pool, item =>
        {
            Assert.True(item.sceneObject.activeSelf);
            Assert.Same(area, item.rand);
            var at = area.transform.InverseTransformPoint(item.transform.position);
            Assert.True(MathF.Abs(at.X) <= Size / 2f && MathF.Abs(at.Z) <= Size / 2f, $"item at {at}");
        });
    }

    [Fact]
    public void RedrawKey_DoesNothingInPlay_AndRedrawsWithTheDebugSettingOn()
    {
        using var host = new HeadlessHost(seed: 4);
        var area = Area(Vector3.Zero, 0f);
        var feed = host.world.GetSystem<InputSystem>().feed;
        host.Step();
        area.CalculateRandomPoint();
        var drawn = area.RandomPoint;
        try
        {
            feed.KeyDown(Key.L);
            host.Step();
            // The key is released and stepped before the next press, so that the second KeyDown is
            // a fresh press and not a key still held.
            feed.KeyUp(Key.L);
            host.Step();
            Assert.Equal(drawn, area.RandomPoint);

            FindRandomPoint.debugRedrawKey = true;
            feed.KeyDown(Key.L);
            host.Step();
            Assert.NotEqual(drawn, area.RandomPoint);
        }
        finally
        {
            // The switch is static and would outlive this host, so it is put back even when an
            // assertion throws; otherwise later tests would run with the redraw key active.
            FindRandomPoint.debugRedrawKey = false;
        }
    }
}
