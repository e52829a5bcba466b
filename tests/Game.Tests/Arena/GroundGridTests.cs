/*
 * Checks how ColliderGrid turns a cell template and a few numbers into the ground. Each test
 * configures a grid, most add old cells under it, and then the host runs so that the grid can
 * build. They check the cells' order and placement, that a ball rests on them, and that unusable
 * counts or sizes leave no cells, old ones included.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class GroundGridTests
{
    /// <summary>
    /// A unit cube, so a cell's scale equals its size in the world; the layer set here must carry
    /// over to the copies.
    /// </summary>
    private static SceneObject CellTemplate()
    {
        var template = SceneObject.CreateTemplate("Cell");
        template.layer = LayerMask.Ground;
        template.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        return template;
    }

    // A grid left in the level from an earlier generation.
    private static SceneObject[] StaleCells(ColliderGrid grid, int count)
        => Enumerable.Range(0, count).Select(i => new SceneObject("Old cell " + i, grid.transform)).ToArray();

    [Fact]
    public void Grid_BuildsTouchingCellsCentredOnTheOrigin_InXMajorOrder_ReplacingOldCells()
    {
        using var host = new HeadlessHost();
        // The grid object's own place does not move the grid: it is centred on the world origin.
        var gridObject = new SceneObject("Ground");
        gridObject.transform.position = new Vector3(10f, 3f, -7f);
        var grid = gridObject.AddComponent<ColliderGrid>(g =>
        {
            g.colliderTemplate = CellTemplate();
            g.gridSize = 4f;
            g.xSubdivisions = 3;
            g.ySubdivisions = 2;
        });
        // Added before the first step, so they are already there when the grid builds and must be
        // replaced, not kept beside the new cells.
        var stale = StaleCells(grid, 2);
        host.Step();

        // The references are still held, so comparing with null tells whether the engine has
        // destroyed the objects.
        Assert.All(stale, s => Assert.True(s == null));
        Assert.Equal(6, grid.transform.childCount);
        // Three columns of 4 centred on 0 lie at x −4, 0 and 4, and two rows at z −2 and 2. X is
        // the outer loop, so child 3 is column 1, row 1: (0, 2).
        var expected = new[] { (-4f, -2f), (-4f, 2f), (0f, -2f), (0f, 2f), (4f, -2f), (4f, 2f) };
        for (int k = 0; k < expected.Length; k++)
        {
            var cell = grid.transform.GetChild(k);
            var p = cell.position;
            Assert.Equal(expected[k].Item1, p.X, 4);
            // Cells are 1 thick, so a centre at −0.5 puts the top face at height 0.
            Assert.Equal(-0.5f, p.Y, 4);
            Assert.Equal(expected[k].Item2, p.Z, 4);
            Assert.Equal(new Vector3(4f, 1f, 4f), cell.localScale);
            Assert.Equal(Quaternion.Identity, cell.rotation);
            Assert.Equal(LayerMask.Ground, cell.sceneObject.layer);
            Assert.NotNull(cell.GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void Cells_HoldUpAProp_WithTheirTopFaceAtGroundLevel()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        new SceneObject("Ground").AddComponent<ColliderGrid>(g =>
        {
            g.colliderTemplate = CellTemplate();
            g.gridSize = 4f;
            g.xSubdivisions = 2;
            g.ySubdivisions = 2;
        });
        var ball = new SceneObject("Ball");
        // Dropped over the inside of one cell, which spans 0 to 4 on both axes, and not over a
        // seam.
        ball.transform.position = new Vector3(1f, 3f, 1f);
        ball.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        ball.AddComponent<Rigidbody>();
        host.RunFor(2f);
        // At rest the centre is one radius above the ground, so 0.5 means the surface is at 0; one
        // decimal leaves room for the solver's settling.
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
    }

    /// <summary>
    /// Zero and negative counts are tried on each axis while the other stays positive, since either
    /// alone must be enough to leave the ground empty.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-1, 2)]
    [InlineData(3, 0)]
    [InlineData(3, -2)]
    public void NoSubdivisions_LeaveNoCells_AndStillClearTheOldOnes(int x, int y)
    {
        using var host = new HeadlessHost();
        var grid = new SceneObject("Ground").AddComponent<ColliderGrid>(g =>
        {
            g.colliderTemplate = CellTemplate();
            g.gridSize = 4f;
            g.xSubdivisions = x;
            g.ySubdivisions = y;
        });
        var stale = StaleCells(grid, 3);
        host.Step();
        Assert.Equal(0, grid.transform.childCount);
        Assert.All(stale, s => Assert.True(s == null));
    }

    /// <summary>
    /// NaN and infinity need their own rows: NaN fails every ordered comparison and infinity passes
    /// a check for being positive.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AbsurdCellSize_BuildsNoGround_WithAWarning_InsteadOfBreakingPhysics(float size)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var grid = new SceneObject("Ground").AddComponent<ColliderGrid>(g =>
        {
            g.colliderTemplate = CellTemplate();
            g.gridSize = size;
            g.xSubdivisions = 2;
            g.ySubdivisions = 2;
        });
        var stale = StaleCells(grid, 1);
        // A moving body makes physics run for 25 frames, so a broken collider would have a chance
        // to show.
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        ball.AddComponent<Rigidbody>();
        host.RunFor(0.5f);
        Assert.Equal(0, grid.transform.childCount);
        Assert.True(stale[0] == null);
        // Matches part of the message, so rewording the warning means changing this text too.
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("no ground is built"));
    }
}
