/*
 * Checks that large buildings hiding the hole from the camera turn see-through and later get their
 * own materials back. Rig sets a camera at (0, 12, −12) looking over a hole at the origin, and
 * Building adds a two-part house to block or clear the view. Tests place or move a house, step two
 * frames, then compare material references and the collider's lists. The cases cover footprint
 * size, contact with the camera, destruction while faded, and allocation over repeated fades.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class CameraColliderTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ArenaKit kit = new(seed: 4);
        public readonly Player hole;
        public readonly CameraCollider collider;
        /// <summary>
        /// One shared instance, so tests can recognise a faded renderer by reference with
        /// Assert.Same.
        /// </summary>
        public readonly Material glass = new("SeeThrough", new Color(1, 1, 1, 0.3f), RenderMode.Transparent);

        public Rig(float holeSize = 2f)
        {
            hole = kit.Hole(Vector3.Zero, size: holeSize);
            var cam = new SceneObject("Camera");
            cam.transform.position = new Vector3(0, 12, -12);
            collider = cam.AddComponent<CameraCollider>(c => { c.player = hole; c.transparentMaterial = glass; });
        }

        /// <summary>A building with a roof child, each with its own material; static, as level buildings are.</summary>
        public (MeshRenderer walls, MeshRenderer roof, Material wallMat, Material roofMat) Building(Vector3 at, Vector3 size)
        {
            var wallMat = new Material("Walls");
            var roofMat = new Material("Roof");
            var so = new SceneObject("House");
            so.transform.position = at;
            // The collider is lifted by half its height so that the object's position is the foot
            // of the building, not its middle.
            so.AddComponent<BoxCollider>(c => { c.size = size; c.center = new Vector3(0, size.Y / 2, 0); });
            var walls = so.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(size); r.material = wallMat; });
            // A child of the house, so moving or destroying the house takes the roof along.
            var roofObj = new SceneObject("Roof", so.transform);
            roofObj.transform.localPosition = new Vector3(0, size.Y, 0);
            var roof = roofObj.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(new Vector3(size.X, 0.5f, size.Z)); r.material = roofMat; });
            return (walls, roof, wallMat, roofMat);
        }

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void LargeBuilding_BetweenCameraAndHole_TurnsSeeThrough_WithItsChildren_AndBackWhenOutOfTheWay()
    {
        using var rig = new Rig();
        // On the line from the camera (0, 12, −12) down to the hole: footprint √(8² + 8²) ≈ 11 ≥ 3 × 2.
        var (walls, roof, wallMat, roofMat) = rig.Building(new Vector3(0, 0, -6), new Vector3(8, 8, 8));
        rig.kit.host.Step(2);
        Assert.Same(rig.glass, walls.sharedMaterial);
        Assert.Same(rig.glass, roof.sharedMaterial);
        // The walls and the roof are separate renderers, so one building makes two entries.
        Assert.Equal(2, rig.collider.transparentRenderers.Count);

        // Moving 30 to the side clears the sight line; the roof follows as a child and must
        // recover as well.
        walls.transform.position = new Vector3(30, 0, -6);
        rig.kit.host.Step(2);
        Assert.Same(wallMat, walls.sharedMaterial);
        Assert.Same(roofMat, roof.sharedMaterial);
        Assert.Empty(rig.collider.transparentRenderers);
        // The list of saved materials must empty along with the renderer list, or entries for
        // restored buildings would stay behind.
        Assert.Empty(rig.collider.coverObjectsMaterials);
    }

    [Theory]
    [InlineData(2f, 4f, false)]  // footprint √32 ≈ 5.7 < 6: too small to hide a size-2 hole
    [InlineData(2f, 5f, true)]   // √50 ≈ 7.1 ≥ 6
    [InlineData(3f, 5f, false)]  // the hole grew: 7.1 < 9, the same building stays opaque
    public void Building_IsFaded_OnlyWhenItsFootprintReachesThreeHoleSizes(float holeSize, float side, bool faded)
    {
        using var rig = new Rig(holeSize);
        // At z −6 the sight line is 6 high, below the 8 high walls, so the house blocks the view
        // in every row and the footprint alone decides.
        var (walls, _, wallMat, _) = rig.Building(new Vector3(0, 0, -6), new Vector3(side, 8, side));
        rig.kit.host.Step(2);
        Assert.Same(faded ? rig.glass : wallMat, walls.sharedMaterial);
    }

    [Fact]
    public void FadedBuilding_Destroyed_IsDroppedFromTheLists_WithoutAnError()
    {
        using var rig = new Rig();
        var (walls, _, _, _) = rig.Building(new Vector3(0, 0, -6), new Vector3(8, 8, 8));
        rig.kit.host.Step(2);
        Assert.NotEmpty(rig.collider.transparentRenderers);
        // Destroyed while still faded, so the collider holds renderers that no longer exist and
        // must drop them rather than restore them.
        EngineObject.Destroy(walls.sceneObject);
        rig.kit.host.Step(2);
        Assert.Empty(rig.collider.transparentRenderers);
        Assert.Empty(rig.collider.coverObjectsMaterials);
        Assert.False(rig.kit.host.log.Contains("Error removing elements.", LogLevel.Error));
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.01f, false)]
    public void LargeProp_TouchingTheCamera_IsFaded_ThoughOffTheSightLine(float radius, bool faded)
    {
        using var rig = new Rig();
        // The house is 8 wide and centred at x −4.05, so its near face is at −0.05 with the camera
        // at 0. A radius of 0.1 reaches it and 0.01 does not.
        rig.collider.overlapSphereRadius = radius;
        // Its face 0.05 beside the camera, on the side away from the hole: the sight line never enters it.
        var (walls, _, wallMat, _) = rig.Building(new Vector3(-4.05f, 8, -12), new Vector3(8, 8, 8));
        rig.kit.host.Step(2);
        Assert.Same(faded ? rig.glass : wallMat, walls.sharedMaterial);
    }

    [Fact]
    public void BuildingsFadingAndComingBack_AgainAndAgain_AllocateNothing_AndGetTheirOwnMaterialsBack()
    {
        using var rig = new Rig();
        var (walls, roof, wallMat, roofMat) = rig.Building(new Vector3(0, 0, -6), new Vector3(8, 8, 8));
        // A second building of two slots, to and from the sight line by turns with the first.
        var (hall, _, hallMat, _) = rig.Building(new Vector3(30, 0, -6), new Vector3(8, 8, 8));
        var hallTrim = new Material("Trim");
        // Two slots with different materials show that restoring keeps each slot's own material
        // and their order.
        hall.materials = [hallMat, hallTrim];
        rig.kit.host.Step(2);
        // Exchanges the two places, so one building comes into the way in the same step as the
        // other leaves it.
        void Swap()
        {
            (walls.transform.position, hall.transform.position) = (hall.transform.position, walls.transform.position);
            rig.kit.host.Step(2);
        }
        // Two unmeasured swaps let both buildings fade and recover once, so first-use allocations
        // fall outside the count, and they leave the first building back in the way.
        Swap();
        Swap();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // An even number of swaps ends where it began, with the first building faded; the asserts
        // below rely on that.
        for (int i = 0; i < 6; i++) Swap();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Same(rig.glass, walls.sharedMaterial);
        Assert.Same(rig.glass, roof.sharedMaterial);
        Assert.Equal([hallMat, hallTrim], hall.sharedMaterials);
        // The seventh swap after the warm-up puts the hall in the way, so both its slots must now
        // be glass.
        Swap();
        Assert.Equal([rig.glass, rig.glass], hall.sharedMaterials);
        Assert.Same(wallMat, walls.sharedMaterial);
        Assert.Same(roofMat, roof.sharedMaterial);
    }
}
