using System.Collections;
using Sinkhole.Engine.Physics;

namespace Sinkhole.Engine.Runtime;

/// <summary>
/// A scripted component. Callbacks, in the order the engine makes them:
/// <list type="number">
/// <item><c>Awake</c>: once, when its object is first active in the hierarchy, even if this behaviour is disabled.
/// Objects built together (a scene, an Instantiate) all exist, with their fields set, before any of them wakes.</item>
/// <item><c>OnEnable</c>: right after Awake if enabled, and whenever it becomes enabled while its object is active.</item>
/// <item><c>Start</c>: once, at the start of the first frame after creation in which it is enabled, before that
/// frame's physics steps and its first <c>Update</c>.</item>
/// <item>Each physics step (0 or more per frame): <c>FixedUpdate</c>, the physics step, then trigger and contact
/// callbacks (<c>OnTriggerEnter/Stay/Exit</c>, <c>OnCollisionEnter/Stay/Exit</c>), then sequences waiting for the step.</item>
/// <item>Delayed calls due, then timed sequences resumed.</item>
/// <item><c>Update</c>, then tweens, then <c>LateUpdate</c>, every frame.</item>
/// <item>Sequences waiting for the end of the frame; then destruction of what was destroyed during the frame:
/// <c>OnDisable</c>, then <c>OnDestroy</c>.</item>
/// </list>
/// Behaviours update in creation order. Inactive objects and disabled behaviours get no frame or step
/// callbacks. Deactivating or destroying the object stops its sequences and delayed calls; disabling
/// the behaviour alone does not. Application callbacks reach every behaviour of an active object.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _started;
    internal bool _startQueued;
    internal BehaviourHooks _hooks;
    internal int _coroutineCount;
    internal int _invokeCount;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed) return;
            world.OnBehaviourEnabledChanged(this);
        }
    }

    internal override bool enabledSelf => _enabled;

    internal void enabledSilently(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && !_destroyed && sceneObject._activeInHierarchy;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- timed sequences ----

    /// <summary>Runs the sequence at once up to its first wait. Returns null when the object is inactive.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed || !sceneObject._activeInHierarchy)
        {
            Log.Warning($"Sequence could not be started because '{name}' is inactive.");
            return null;
        }
        return world.coroutines.Start(this, routine);
    }

    /// <summary>
    /// Like <see cref="StartCoroutine"/> for sequences started again and again in play: the record comes from a
    /// pool and goes back to it when done, so with a routine object that is reused too, starting allocates nothing.
    /// The handle goes done when the sequence ends; the default handle means "inactive, not started".
    /// </summary>
    public CoroutineHandle StartPooledCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed || !sceneObject._activeInHierarchy)
        {
            Log.Warning($"Sequence could not be started because '{name}' is inactive.");
            return default;
        }
        return world.coroutines.StartPooled(this, routine);
    }

    /// <summary>Stops the sequence if the handle's is still running; a handle whose record was reused stops nothing.</summary>
    public void StopCoroutine(CoroutineHandle handle)
    {
        if (!handle.isDone && handle.record!.owner == this) world.coroutines.Stop(handle.record);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) world.coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => world.coroutines.Stop(this, routine);

    public void StopAllCoroutines() => world.coroutines.StopAll(this);

    // ---- delayed calls (game time) ----

    public void Invoke(Action action, float delay) => world.timers.Invoke(this, action, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float repeatRate) => world.timers.Invoke(this, action, delay, repeatRate);

    public void CancelInvoke() => world.timers.Cancel(this, null);

    public void CancelInvoke(Action action) => world.timers.Cancel(this, action);

    public bool IsInvoking() => world.timers.IsInvoking(this, null);

    public bool IsInvoking(Action action) => world.timers.IsInvoking(this, action);
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
}
