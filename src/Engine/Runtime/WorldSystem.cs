namespace Sinkhole.Engine.Runtime;

/// <summary>
/// An engine service that lives as long as its world and takes part in the frame at fixed points:
/// physics, tweens, input, rendering registries. Systems with a lower <see cref="order"/> go first.
/// </summary>
public abstract class WorldSystem
{
    public World world { get; internal set; } = null!;

    public virtual int order => 0;

    /// <summary>Start of the frame, before Start calls and physics steps (input snapshot).</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>Each physics step, after FixedUpdate.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After Update, before LateUpdate (tweens).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After LateUpdate.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>After the destruction of the frame, before pending scene loads.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>The application was paused or resumed, after the behaviours heard of it.</summary>
    protected internal virtual void ApplicationPause(bool paused) { }

    /// <summary>The application is quitting, after the behaviours heard of it.</summary>
    protected internal virtual void ApplicationQuit() { }

    /// <summary>An object's physics layer changed.</summary>
    protected internal virtual void LayerChanged(SceneObject obj) { }
}
