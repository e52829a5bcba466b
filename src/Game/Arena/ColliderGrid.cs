using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>The walkable ground: a grid of equal square cells, each a copy of one cell template, centred on the origin.</summary>
public sealed class ColliderGrid : Behaviour
{
    public SceneObject? colliderTemplate;
    public float gridSize = 1f;
    public int xSubdivisions;
    public int ySubdivisions;

    protected override void Start() => GenerateTerrain();

    private void GenerateTerrain()
    {
        // Clear cells left from an earlier generation.
        while (transform.childCount > 0)
        {
            var child = transform.GetChild(0);
            child.SetParent(null);
            Destroy(child.sceneObject);
        }
        if (xSubdivisions <= 0 || colliderTemplate == null) return;
        if (!float.IsFinite(gridSize) || gridSize <= 0f)
        {
            // Cells of no size or of a size that is not a number would only break the physics step.
            Log.Warning($"ColliderGrid '{name}': cell size {gridSize} is not a positive number; no ground is built.");
            return;
        }
        for (int i = 0; i < xSubdivisions; i++)
        {
            for (int j = 0; j < ySubdivisions; j++)
            {
                var position = new Vector3(
                    gridSize * i - gridSize * (xSubdivisions - 1) / 2f,
                    -0.5f,
                    gridSize * j - gridSize * (ySubdivisions - 1) / 2f);
                var cell = Instantiate(colliderTemplate, position, Quaternion.Identity, transform);
                cell.transform.localScale = new Vector3(gridSize, 1f, gridSize);
            }
        }
    }
}
