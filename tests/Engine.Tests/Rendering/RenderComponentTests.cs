/*
 * Checks how mesh renderers, their registry, materials and hole cutouts behave in a world run
 * without a window. Apart from the material copy test, each test first creates a HeadlessHost,
 * because scene objects are built without naming a world and the RenderRegistry is then read from
 * that host. Prop builds the usual subject, an object with a mesh and one material. Changes made
 * through the components are then compared with computed bounds, with the registry's lists or with
 * its version number. Destruction is deferred, so a test that destroys something has to step the
 * host before it looks.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using static Sinkhole.Engine.Tests.Rendering.MeshBuilderTests;

namespace Sinkhole.Engine.Tests.Rendering;

public class RenderComponentTests
{
    /// <summary>
    /// Mesh and material are set in the setup callback, which runs before the component wakes, so
    /// the renderer already has both when it is first enabled.
    /// </summary>
    private static MeshRenderer Prop(string name, Mesh mesh, Material material, Transform? parent = null)
        => new SceneObject(name, parent).AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; });

    [Fact]
    public void RendererBounds_FollowTheTransformChainAndTheMesh()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Block");
        var r = Prop("Bench", MeshBuilder.Box(new Vector3(2, 1, 1)), new Material(), parent.transform);

        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        r.transform.localPosition = new Vector3(0, 1, 0);
        // The child's local (0, 1, 0) is doubled by the parent's scale to (0, 2, 0) and moved by
        // (10, 0, 0). The box size (2, 1, 1) doubles to (4, 2, 2).
        AssertClose(new Vector3(10, 2, 0), r.bounds.center, 1e-5f);
        AssertClose(new Vector3(4, 2, 2), r.bounds.size, 1e-5f);

        // Turned a quarter round y, the long side lies along z.
        r.transform.localRotation = Rotation.Euler(0, 90, 0);
        AssertClose(new Vector3(2, 2, 4), r.bounds.size, 1e-4f);

        // Swapping the mesh alone must change the bounds: a unit box at scale 2 measures 2 on each
        // axis, and the quarter turn leaves that as it is.
        r.mesh = MeshBuilder.Box(Vector3.One);
        AssertClose(new Vector3(2, 2, 2), r.bounds.size, 1e-4f);
    }

    [Fact]
    public void Registry_HoldsOnlyEnabledRenderersOfActiveObjects()
    {
        using var host = new HeadlessHost();
        var registry = host.world.GetSystem<RenderRegistry>();
        var mesh = MeshBuilder.Box(Vector3.One);
        var mat = new Material();
        var a = Prop("a", mesh, mat);
        var b = Prop("b", mesh, mat);
        var c = Prop("c", mesh, mat);
        Assert.Equal(3, registry.renderers.Count);

        b.enabled = false;
        a.sceneObject.SetActive(false);
        // Two ways out of the list: b through its own enabled flag, a through its inactive object.
        Assert.Equal([c], registry.renderers);

        a.sceneObject.SetActive(true);
        EngineObject.Destroy(c.sceneObject);
        // Destroy takes effect at the end of a frame, so without this step c would still be listed
        // beside a.
        host.Step();
        Assert.Equal([a], registry.renderers);
        b.enabled = true;
        Assert.Equal(2, registry.renderers.Count);
    }

    [Fact]
    public void Registry_ReportsEveryChangeOfWhatIsDrawn()
    {
        using var host = new HeadlessHost();
        var registry = host.world.GetSystem<RenderRegistry>();
        var r = Prop("a", MeshBuilder.Box(Vector3.One), new Material());
        int v0 = registry.renderersVersion;
        r.materials = [new Material("b")];
        int v1 = registry.renderersVersion;
        r.mesh = MeshBuilder.Sphere(1);
        int v2 = registry.renderersVersion;
        r.enabled = false;

        // The versions are compared for growth and not for exact values, so one change may raise
        // the number by more than one.
        Assert.True(v0 < v1 && v1 < v2 && v2 < registry.renderersVersion);
    }

    [Fact]
    public void InstantiatedRenderer_SharesMeshAndMaterials_ButHasItsOwnSlots()
    {
        using var host = new HeadlessHost();
        var mat = new Material("skin");
        var original = Prop("Car", MeshBuilder.Box(Vector3.One), mat);
        var copy = EngineObject.Instantiate(original);

        Assert.Same(original.mesh, copy.mesh);
        Assert.Same(mat, copy.material);
        // Assigning the array replaces the copy's slots; the original must still show mat although
        // both started with the same material.
        copy.materials = [new Material("see-through")];
        Assert.Same(mat, original.material);
        Assert.Equal(2, host.world.GetSystem<RenderRegistry>().renderers.Count);
    }

    [Fact]
    public void Materials_GetterIsACopy_SoEditingItChangesNothing()
    {
        using var host = new HeadlessHost();
        var mat = new Material("a");
        var r = Prop("a", MeshBuilder.Box(Vector3.One), mat);
        // The write lands in the array the getter handed out. Changing a slot for real takes an
        // assignment of a whole array to materials.
        r.materials[0] = new Material("b");
        Assert.Same(mat, r.material);
    }

    [Fact]
    public void Material_CopyHasItsOwnParameters()
    {
        var a = new Material("lives", new Color(1, 0, 0));
        a.SetFloat("_FillAmount", 0.3f);
        var b = new Material(a);
        b.SetFloat("_FillAmount", 0.9f);
        b.color = new Color(0, 1, 0);
        b.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));

        Assert.Equal(0.3f, a.GetFloat("_FillAmount"));
        Assert.Equal(0.9f, b.GetFloat("_FillAmount"));
        Assert.Equal(new Color(1, 0, 0), a.GetColor("_Color"));
        Assert.Equal(Vector2.Zero, a.mainTextureOffset);
        // A parameter that was never set reads as zero instead of throwing.
        Assert.Equal(0f, a.GetFloat("_Missing"));
        Assert.False(a.isTransparent);
        // Transparency follows the colour's alpha: 0.4 counts as transparent, while the colour
        // given without an alpha above does not.
        Assert.True(new Material("glass", new Color(1, 1, 1, 0.4f)).isTransparent);
    }

    [Fact]
    public void HoleCutout_OpeningFollowsTheHoleScale()
    {
        using var host = new HeadlessHost();
        var hole = new SceneObject("Hole");
        var cut = new SceneObject("Mouth", hole.transform).AddComponent<HoleCutout>(c => c.radius = 1.5f);
        hole.transform.localScale = new Vector3(2, 1, 2);
        hole.transform.position = new Vector3(5, 0, 5);

        // Radius 1.5 times the hole's scale of 2 gives 3, so with the centre at x = 5 the edge
        // lies at x = 8. The point at 7.9 is inside although it is 4 below, since height does not
        // count, and 8.1 is outside.
        Assert.Equal(3f, cut.worldRadius, 5);
        Assert.True(cut.Covers(new Vector3(7.9f, -4f, 5f)));
        Assert.False(cut.Covers(new Vector3(8.1f, 0f, 5f)));
        Assert.Equal([cut], host.world.GetSystem<RenderRegistry>().cutouts);
        cut.enabled = false;
        Assert.Empty(host.world.GetSystem<RenderRegistry>().cutouts);
    }
}
