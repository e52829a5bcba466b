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

    // Props fade and come back all through a match: the saved slots live in kept arrays, handed back when a prop
    // is restored, and the fade is copied into the renderer's own slots from one array of the see-through
    // material; the lists have room for a busy view from the start.
    private const int RoomForParts = 64;
    private const int MostSlots = 16;
    private readonly List<Material[]> _spareSlots = new(RoomForParts);
    private Material[] _fade = [];

    protected override void Start()
    {
        transparentRenderers.EnsureCapacity(RoomForParts);
        coverObjectsMaterials.EnsureCapacity(RoomForParts);
        opaqueBufferIndices.EnsureCapacity(RoomForParts);
        _collected.EnsureCapacity(RoomForParts);
        _collectedSet.EnsureCapacity(RoomForParts);
        _keep.EnsureCapacity(RoomForParts);
        _touching.EnsureCapacity(RoomForParts);
        _hits.EnsureCapacity(RoomForParts);
        _parts.EnsureCapacity(RoomForParts);
        // Most props have one to three slots.
        for (int slots = 1; slots <= 3; slots++)
            for (int i = 0; i < RoomForParts / 4; i++) _spareSlots.Add(new Material[slots]);
        if (transparentMaterial != null) Fade(MostSlots);
    }

    private Material[] TakeSlots(int count)
    {
        if (count == 0) return [];
        for (int i = _spareSlots.Count - 1; i >= 0; i--)
        {
            var slots = _spareSlots[i];
            if (slots.Length != count) continue;
            _spareSlots.RemoveAt(i);
            return slots;
        }
        return new Material[count];
    }

    private void GiveBackSlots(Material[] slots)
    {
        if (slots.Length == 0) return;
        Array.Clear(slots);
        _spareSlots.Add(slots);
    }

    private ReadOnlySpan<Material> Fade(int count)
    {
        if (_fade.Length < count || _fade[0] != transparentMaterial)
        {
            _fade = new Material[Math.Max(count, MostSlots)];
            Array.Fill(_fade, transparentMaterial!);
        }
        return _fade.AsSpan(0, count);
    }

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
                var saved = TakeSlots(part.materialCount);
                part.GetMaterials(saved);
                transparentRenderers.Add(part);
                coverObjectsMaterials.Add(saved);
                part.SetMaterials(Fade(Math.Max(1, saved.Length)));
            }
        }

        _parts.Clear();

        // Restore what is no longer in the way; a renderer destroyed meanwhile (a swallowed prop) is just dropped.
        for (int k = 0; k < transparentRenderers.Count; k++)
        {
            var r = transparentRenderers[k];
            if (r != null && _keep.Contains(r)) continue;
            opaqueBufferIndices.Add(k);
            if (r != null) r.SetMaterials(coverObjectsMaterials[k]);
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
            GiveBackSlots(coverObjectsMaterials[k]);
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
