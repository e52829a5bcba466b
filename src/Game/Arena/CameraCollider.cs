using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Keeps the player's hole in sight: large props between the camera and the hole, or touching the camera,
/// are drawn with a see-through material until they stop being in the way. Small props never hide the hole
/// and stay as they are.
/// </summary>
public sealed class CameraCollider : Behaviour
{
    public Player? player;
    public Material? transparentMaterial;
    public float overlapSphereRadius = 0.1f;
    public List<MeshRenderer> transparentRenderers = new();
    public List<int> opaqueBufferIndices = new();
    public List<Material[]> coverObjectsMaterials = new();

    private readonly List<MeshRenderer> _collected = new();
    private readonly HashSet<MeshRenderer> _collectedSet = new();
    private readonly HashSet<MeshRenderer> _keep = new();
    private readonly List<Collider> _touching = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly List<MeshRenderer> _parts = new();

    // After the camera rig has placed the camera for this frame.
    protected override void LateUpdate()
    {
        if (player == null || transparentMaterial == null) return;
        var from = transform.position;
        var to = player.transform.position;
        float distance = Vector3.Distance(from, to);
        float holeSize = player.transform.localScale.X;

        _collected.Clear();
        _collectedSet.Clear();
        if (distance > 1e-4f)
        {
            Physics.RaycastNonAlloc(from, (to - from) / distance, _hits, 0.99f * distance, Physics.AllLayers, QueryTriggerInteraction.Collide);
            foreach (var hit in _hits) Collect(hit.collider, holeSize);
            _hits.Clear();
        }
        _touching.Clear();
        Physics.OverlapSphereNonAlloc(from, overlapSphereRadius, _touching, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var c in _touching) Collect(c, holeSize);

        // Fade: every renderer of an occluder's object and its children.
        _keep.Clear();
        foreach (var r in _collected)
        {
            _parts.Clear();
            r.sceneObject.GetComponentsInChildren(_parts);
            foreach (var part in _parts)
            {
                _keep.Add(part);
                if (transparentRenderers.Contains(part)) continue;
                var saved = part.sharedMaterials;
                transparentRenderers.Add(part);
                coverObjectsMaterials.Add(saved);
                var faded = new Material[Math.Max(1, saved.Length)];
                Array.Fill(faded, transparentMaterial);
                part.sharedMaterials = faded;
            }
        }

        _parts.Clear();

        // Restore what is no longer in the way; a renderer destroyed meanwhile (a swallowed prop) is just dropped.
        for (int k = 0; k < transparentRenderers.Count; k++)
        {
            var r = transparentRenderers[k];
            if (r != null && _keep.Contains(r)) continue;
            opaqueBufferIndices.Add(k);
            if (r != null) r.sharedMaterials = coverObjectsMaterials[k];
        }
        for (int i = opaqueBufferIndices.Count - 1; i >= 0; i--)
        {
            int k = opaqueBufferIndices[i];
            if (k < 0 || k >= transparentRenderers.Count || k >= coverObjectsMaterials.Count)
            {
                Log.Error("Error removing elements.");
                break;
            }
            transparentRenderers.RemoveAt(k);
            coverObjectsMaterials.RemoveAt(k);
        }
        opaqueBufferIndices.Clear();
    }

    private void Collect(Collider? c, float holeSize)
    {
        if (c == null) return;
        var r = c.GetComponent<MeshRenderer>();
        if (r == null) return;
        var size = r.bounds.size;
        if (MathF.Sqrt(size.X * size.X + size.Z * size.Z) < 3f * holeSize) return;
        if (!_collectedSet.Add(r)) return;
        _collected.Add(r);
    }
}
