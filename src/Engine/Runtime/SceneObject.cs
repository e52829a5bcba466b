using Sinkhole.Engine.Scenes;

namespace Sinkhole.Engine.Runtime;

/// <summary>
/// A named object in a scene: tag, physics layer, active flag, a <see cref="Transform"/> and components.
/// Created with <c>new SceneObject(name)</c> into the active scene of the current world, or as a
/// template (<see cref="CreateTemplate"/>) that never runs and is copied by Instantiate.
/// </summary>
public sealed class SceneObject : EngineObject
{
    // Room for a prop's parts and the body it gets when a mouth catches it, without growing in play.
    internal readonly List<Component> _components = new(8);
    internal int _componentsVersion;  // bumps when the list changes, so systems may cache what they found in it
    private Transform _transform;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    private int _layer;
    internal Scene? _scene;
    internal bool _isTemplate;

    public readonly World world;
    public string tag = "Untagged";

    /// <summary>Creates an object at the root of the active scene of the current world.</summary>
    public SceneObject(string name = "SceneObject") : this(World.Current, name, null, false, null) { }

    /// <summary>Creates an object under a parent (same scene, same template-ness as the parent).</summary>
    public SceneObject(string name, Transform? parent) : this(World.Current, name, parent, false, null) { }

    /// <summary>Creates an object whose transform is of a given kind (a UI rectangle, for example).</summary>
    public SceneObject(string name, Transform? parent, Transform transformKind) : this(World.Current, name, parent, false, transformKind) { }

    internal SceneObject(World world, string name, Transform? parent, bool template, Transform? transformKind)
    {
        this.world = world;
        this.name = name;
        _transform = transformKind ?? new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        if (parent != null)
        {
            _isTemplate = parent.sceneObject._isTemplate;
            _scene = parent.sceneObject._scene;
            _layer = parent.sceneObject._layer;
            _transform.SetParentInternal(parent, false);
        }
        else
        {
            _isTemplate = template;
            _scene = template ? null : world.scenes.activeScene;
            _scene?.AddRoot(this);
        }
        world.OnObjectCreated(this);
    }

    /// <summary>A template: an inert object tree outside every scene, copied by Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(World.Current, name, null, true, null);

    public Transform transform => _transform;
    public bool isTemplate => _isTemplate;
    public Scene? scene => _scene;

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            world.NotifyLayerChanged(this);
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        world.RefreshActivation(this);
    }

    internal void layerSilently(int value) => _layer = value;
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal bool ComputeActiveInHierarchy()
        => _activeSelf && !_isTemplate && !_destroyed && _scene != null
           && (_transform.parent == null || _transform.parent.sceneObject._activeInHierarchy);

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), null);

    /// <summary>Adds a component and lets the caller set its fields before it wakes, as authored data would be.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return AddTransform(configure);
        // Without a wrapping closure (props get their bodies in play); a capture here would be made on every call.
        var component = new T();
        AddClonedComponent(component);
        configure(component);
        world.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Adds a component made beforehand and never added to an object, then lets the caller set it up as above:
    /// an object that will need a component in play can make it while the level loads.
    /// </summary>
    public T AddComponent<T>(T component, Action<T>? configure = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.isAttached) throw new ArgumentException($"{component.GetType().Name} belongs to '{component.name}' already.", nameof(component));
        if (component is Transform) throw new ArgumentException("A transform cannot be added this way.", nameof(component));
        AddClonedComponent(component);
        configure?.Invoke(component);
        world.OnComponentAdded(component);
        return component;
    }

    private T AddTransform<T>(Action<T> configure) where T : Component => (T)AddComponent(typeof(T), c => configure((T)c));

    public Component AddComponent(Type type, Action<Component>? configure = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        if (component is Transform t)
        {
            // A transform of another kind replaces the plain one, keeping hierarchy and pose.
            _transform.ReplaceWith(t);
            _components[0] = t;
            ComponentsChanged();
            _transform = t;
            configure?.Invoke(t);
            return t;
        }
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        configure?.Invoke(component);
        world.OnComponentAdded(component);
        return component;
    }

    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
    }

    internal void ReplaceTransformForClone(Transform t)
    {
        _transform.ReplaceWith(t);
        _components[0] = t;
        ComponentsChanged();
        _transform = t;
    }

    private void ComponentsChanged()
    {
        _componentsVersion++;
        world._componentsEpoch++;
    }

    internal void RemoveComponent(Component c)
    {
        // Found by reference (what Equals means for components): List.Remove would make the runtime's default
        // comparer for the type, by reflection, at the first component destroyed in play.
        for (int i = 0; i < _components.Count; i++)
        {
            if (!ReferenceEquals(_components[i], c)) continue;
            _components.RemoveAt(i);
            ComponentsChanged();
            return;
        }
    }

    public IReadOnlyList<Component> components => _components;

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].sceneObject.GetComponentInChildrenInternal<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private T? GetComponentInChildrenInternal<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform._children)
        {
            var found = child.sceneObject.GetComponentInChildrenInternal<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in _transform._children)
            child.sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            if (!includeInactive && !so._activeInHierarchy && !so._isTemplate) continue;
            var found = so.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a live object by tag in the current world.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static SceneObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag).ToArray();

    /// <summary>Finds an active object by its path from a root, "Canvas/Panel/Button", or by name.</summary>
    public static SceneObject? Find(string path) => World.Current.Find(path);
}
