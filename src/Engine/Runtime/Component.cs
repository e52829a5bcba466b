namespace Sinkhole.Engine.Runtime;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Engine components (colliders, renderers,
/// bodies) and game behaviours share these hooks; <see cref="Behaviour"/> adds the per-frame ones.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    internal bool _awakened;
    internal bool _enabledCallbackDone; // OnEnable has run without a matching OnDisable
    internal long _sequence;            // creation order, for stable update order
    internal bool _registered;
    internal bool _pendingBatch;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal bool isAttached => _sceneObject != null;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => sceneObject.transform;
    public World world => sceneObject.world;

    public override string name
    {
        get => _sceneObject?.name ?? "";
        set { if (_sceneObject != null) _sceneObject.name = value; }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string t) => sceneObject.tag == t;

    /// <summary>Components without an enabled switch count as enabled.</summary>
    internal virtual bool enabledSelf => true;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Once, when the object is first active in the hierarchy (even if the behaviour is disabled).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled while its object is active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled-and-active, and before OnDestroy.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the component or its object is destroyed (only if it had woken).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Copies authored data from the original during Instantiate. Override to copy more.</summary>
    protected internal virtual void CopyFrom(Component original, CloneMap map) => Cloner.CopyFields(original, this, map);
}
