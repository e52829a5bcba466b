namespace Sinkhole.Engine.Tweens;

/// <summary>
/// A kept reference to a tween that may be recycled: once the tween dies and goes back to the pool, the handle
/// reads as dead and its controls do nothing, even after the same object was handed out for another tween.
/// Take it when the tween is started (<c>tween.Handle()</c>); the default handle is dead.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween._version;
    }

    /// <summary>The tween itself while it is still the one this handle was taken from and alive; else null.</summary>
    public Tween? tween => IsActive() ? _tween : null;

    public bool IsActive() => _tween != null && _tween._version == _version && !_tween._killed;

    public bool isPlaying => IsActive() && _tween!._playing;

    public void Kill(bool complete = false) => tween?.Kill(complete);
    public void Complete() => tween?.Complete();
    public void Pause() => tween?.Pause();
    public void Play() => tween?.Play();
}
