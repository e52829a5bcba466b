/*
 * Keeps its own copy of a triangle list and turns it into physics shapes in BuildShapes. The
 * positions are checked, then scaled, turned and offset up front, so a hull is added with zero
 * offset and no rotation. A convex collider or one on a moving body yields one hull; otherwise
 * each triangle of the built mesh becomes a shape. TryResize is not overridden, so a new scale
 * means a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// A collider from a triangle list in its object's frame (positions and indices, three per triangle).
/// Static level geometry keeps the exact triangles; on a moving body, or with <see cref="convex"/> set,
/// the collider is the convex hull of the positions.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] _vertices = Array.Empty<Vector3>();
    [SerializeField] private int[] _triangles = Array.Empty<int>();
    [SerializeField] private bool _convex;
    private bool _warnedConcaveOnBody;
    private bool _warnedBadMesh;

    public bool convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    public IReadOnlyList<Vector3> vertices => _vertices;
    public IReadOnlyList<int> triangles => _triangles;

    /// <summary>Takes copies of the positions and the triangle indices (a render mesh's arrays serve as they are).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        _vertices = positions.ToArray();
        _triangles = indices.ToArray();
        // New data may be bad in a new way, so its first problem is logged again; the moving-body
        // warning stays once per collider.
        _warnedBadMesh = false;
        ShapeChanged();
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        // With no positions there is nothing to enclose: a box of zero size at the object's
        // position.
        if (_vertices.Length == 0) return new Bounds(localToWorld.Translation, Vector3.Zero);
        var local = new Bounds(_vertices[0], Vector3.Zero);
        for (int i = 1; i < _vertices.Length; i++) local.Encapsulate(_vertices[i]);
        // Only the local box is transformed, not each position, so a turned mesh can get a looser
        // box than its points need.
        return local.Transformed(localToWorld);
    }

    private bool MeshIsValid()
    {
        string? problem = null;
        if (_triangles.Length % 3 != 0) problem = $"{_triangles.Length} indices is not a whole number of triangles";
        else
        {
            foreach (var i in _triangles)
                if (i < 0 || i >= _vertices.Length) { problem = $"index {i} is outside the {_vertices.Length} positions"; break; }
        }
        // Runs even after an index problem, and its message then replaces the earlier one.
        foreach (var v in _vertices)
            if (!PhysicsMath.IsFinite(v)) { problem = "a position is not a finite number"; break; }
        if (problem == null) return true;
        if (!_warnedBadMesh)
        {
            _warnedBadMesh = true;
            Log.Error($"MeshCollider on '{name}': {problem}; the collider has no shape.");
        }
        return false;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, bool onMovingBody, List<RigidBodyShape> into)
    {
        // An empty mesh adds nothing and logs nothing; a bad one adds nothing and logs once until
        // SetMesh.
        if (_vertices.Length == 0 || !MeshIsValid()) return;
        var placed = new JVector[_vertices.Length];
        for (int i = 0; i < placed.Length; i++)
            placed[i] = (offset + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();

        if (onMovingBody && !_convex && !_warnedConcaveOnBody)
        {
            _warnedConcaveOnBody = true;
            Log.Warning($"MeshCollider on '{name}' moves with a body; it collides as its convex hull.");
        }
        // The hull uses positions alone, so it works with no triangles at all, though any indices
        // present must still pass the check above.
        if (_convex || onMovingBody)
        {
            into.Add(new OwnedShape(this, new PointCloudShape(placed), Vector3.Zero, Quaternion.Identity));
            return;
        }
        if (_triangles.Length == 0) return;
        TriangleMesh mesh;
        // A mesh the library rejects is logged and leaves the collider without shapes, instead of
        // the exception reaching the caller.
        try { mesh = new TriangleMesh(placed, _triangles, true); }
        catch (Exception e)
        {
            Log.Error($"MeshCollider on '{name}': the triangles could not be used ({e.Message}).");
            return;
        }
        // The triangle shapes share one mesh and refer to it by index, so the count is taken from
        // that mesh.
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}
