/*
 * Holds each scene object's pose relative to its parent and links the objects into a tree. The
 * local position, rotation and scale are the source of truth; the world matrix, rotation and scale
 * are caches guarded by one flag. Setters write local values, converting world input through the
 * parent, then call MarkDirty, which pushes the flag down the whole subtree. Reading a world value
 * calls Recompute, which pulls fresh values from the parents above. SetParent relinks the tree
 * first, then settles scene, template flags and activation, in that order.
 */
using System.Numerics;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Engine.Runtime;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World space is that of the engine the game was written for: x right, y up, z forward.
/// World values are cached and recomputed lazily after a change anywhere up the chain.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. World walks this list directly, and children exposes the same
    /// live list, so reparenting inside a foreach over it breaks the enumeration.
    /// </summary>
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// Guards the three caches below together. A clean transform implies clean ancestors, because
    /// Recompute refreshes the parent on its way, and a change marks everything below it.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Raised-by-poll: bumps whenever this transform's world pose may have changed.</summary>
    public int version { get; private set; }

    /// <summary>Set on every change; systems that track moves clear it.</summary>
    public bool hasChanged { get; set; } = true;

    // A system that wants to hear of moves (physics) puts its watcher here; it is told once per transform
    // until it clears _poseQueued, so a transform moved many times in a frame costs it one call.
    internal PoseWatcher? _poseWatcher;
    internal bool _poseQueued;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized on each write, so repeated products such as those in Rotate do not drift away
        // from unit length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        // The angles are derived from the quaternion, not stored, so the triple read back may
        // differ from the one that was set.
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    // ---- world pose ----

    public Matrix4x4 localToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted anew at each read, so a loop over many points does better to hold the
            // matrix in a local variable.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { if (_dirty) Recompute(); return _localToWorld.Translation; }
        // A world value must be brought into the parent's space first. With an unrotated parent at
        // (10,0,0) with scale 2, world (14,0,0) is stored as local (2,0,0).
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        // World rotation is parent * local, so the local one is the parent's inverse times the
        // world value; quaternion products do not commute, so the order matters.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get { if (_dirty) Recompute(); return _lossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Built from the direction and world up alone, so any roll the transform had is not kept.
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Two setters run, so version rises by two and the subtree is marked twice. Their order is
        // free, as each conversion depends only on the parent.
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly, so the subtree is marked once for both values.
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions use the rotation alone and keep their length; points use the full matrix; vectors
    /// use it without translation. For an unrotated root at (5,0,0) with scale 2, (1,0,0) becomes
    /// (1,0,0) as a direction, (7,0,0) as a point and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Both cases move by world units: a Self translation is turned by the rotation but not
        // scaled, so a scaled parent does not change the distance covered.
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        // Multiplying on the right turns about the transform's own axes; the other branch
        // multiplies on the left to turn about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.AngleAxis(angleDegrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than a millionth of a unit there is no usable direction, so the rotation stays as
        // it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // ---- hierarchy ----

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null)
        {
            // Starts at newParent itself, so parenting to oneself is refused too. Both checks come
            // before any change, so a throw leaves the tree as it was.
            for (var t = newParent; t != null; t = t._parent)
                if (t == this) throw new InvalidOperationException("A transform cannot become a child of its own subtree.");
            if (newParent.sceneObject.world != sceneObject.world)
                throw new InvalidOperationException("Parent belongs to another world.");
        }
        var so = sceneObject;
        var oldScene = so._scene;
        SetParentInternal(newParent, worldPositionStays);
        // A parent's scene wins. A detached template gets no scene; another detached object keeps
        // its own, and takes the active scene only if it had none.
        var newScene = newParent != null ? newParent.sceneObject._scene : (so._isTemplate ? null : oldScene ?? so.world.scenes.activeScene);
        if (newParent == null) newScene?.AddRoot(so);
        else oldScene?.RemoveRoot(so);
        if (newParent != null && newParent.sceneObject._isTemplate != so._isTemplate)
            SetTemplateRecursive(newParent.sceneObject._isTemplate);
        if (newScene != oldScene) SetSceneRecursive(newScene);
        // Last, because it can run Awake, OnEnable and OnDisable, which should find parent, scene
        // and template flags already settled.
        so.world.RefreshActivation(so);
    }

    /// <summary>
    /// Changes only links and pose. It checks for no cycles and updates neither scene roots nor
    /// activation, so a caller must see to those.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            // Read before relinking, since these getters go through _parent and would otherwise
            // mix in the new one.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        sceneObject.world._hierarchyEpoch++;
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                // Divided axis by axis: world scale (2,2,2) under a parent of (4,1,0) gives
                // (0.5,2,0).
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    /// <summary>
    /// A parent flattened on an axis cannot be undone by any child scale, so that axis gets 0
    /// instead of infinity.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private void SetSceneRecursive(Scene? scene)
    {
        sceneObject._scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    private void SetTemplateRecursive(bool template)
    {
        sceneObject._isTemplate = template;
        foreach (var c in _children) c.SetTemplateRecursive(template);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return sceneObject._scene?.RootIndexOf(sceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            sceneObject._scene?.SetRootIndex(sceneObject, index);
            return;
        }
        var list = _parent._children;
        // Removed first, so index means the final place and list.Count is the last slot. With
        // three children, int.MaxValue clamps to 2, which is how SetAsLastSibling works.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names, "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform, and empty parts are skipped, so "Panel//Button"
        // equals "Panel/Button". The first live child with a matching name is taken with no
        // turning back: if two are called Panel and only the second holds Button, the result is
        // null. Inactive objects are found too.
        var t = this;
        // Walked by slices of the path: animators look their tracks up when a clip starts, in play.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.sceneObject.name) && !c._destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; any depth matches.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Backwards, because each SetParent removes the child from this list and would shift the
        // indexes still to come.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    // ---- internals ----

    private void MarkDirty()
    {
        hasChanged = true;
        version++;
        // The flag is set before the call, so a further move made inside PoseChanged does not
        // report this transform again while it stays set.
        if (_poseWatcher != null && !_poseQueued) { _poseQueued = true; _poseWatcher.PoseChanged(this); }
        // Children are visited even when this one is already dirty, since their version,
        // hasChanged and watchers must register each change, not just the first since a read.
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    /// <summary>
    /// Visits the whole subtree at each change: moving a transform with 200 descendants costs 200
    /// visits, even if no world value is read.
    /// </summary>
    private void MarkChildrenDirty()
    {
        var list = _children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.hasChanged = true;
            c.version++;
            c._dirty = true;
            if (c._poseWatcher != null && !c._poseQueued) { c._poseQueued = true; c._poseWatcher.PoseChanged(c); }
            c.MarkChildrenDirty();
        }
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Matrices here act on row vectors, so local comes first, while the quaternion product
            // below puts the parent first. Reading the parent's properties refreshes it if dirty.
            // An unrotated parent at (10,0,0) with scale 2 puts a child at local (3,0,0) at world
            // (16,0,0).
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
            _lossyScale = _parent.lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>Moves hierarchy and pose into another transform object (a RectTransform replacing a plain one).</summary>
    internal void ReplaceWith(Transform other)
    {
        other.Attach(sceneObject);
        other._localPosition = _localPosition;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
        other._parent = _parent;
        if (_parent != null)
        {
            // Swapped in place to keep the sibling index; removing and adding would move it to the
            // end.
            int i = _parent._children.IndexOf(this);
            _parent._children[i] = other;
        }
        foreach (var c in _children)
        {
            // Relinked without converting poses: the replacement has the same local pose and
            // parent, so the children's world poses do not change.
            c._parent = other;
            other._children.Add(c);
        }
        _children.Clear();
        _parent = null;
        other._sequence = _sequence;
        other._poseWatcher = _poseWatcher;
        _poseWatcher = null;
        // Runs after children and watcher have moved over, so the children are marked and the
        // watcher is told of the new transform.
        other.MarkDirty();
    }

    /// <summary>
    /// Copies the pose but not parent or children, so linking is left to the caller. MarkDirty
    /// follows CopyExtra, so a watcher is told only once the extra data is in place.
    /// </summary>
    protected internal override void CopyFrom(Component original, CloneMap map)
    {
        var o = (Transform)original;
        _localPosition = o._localPosition;
        _localRotation = o._localRotation;
        _localScale = o._localScale;
        CopyExtra(o, map);
        MarkDirty();
    }

    /// <summary>For transform kinds with more data (UI rectangles).</summary>
    protected virtual void CopyExtra(Transform original, CloneMap map) => Cloner.CopyFields(original, this, map, typeof(Transform));
}
