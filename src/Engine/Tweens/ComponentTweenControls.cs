using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Controls for the tweens whose target is a component (a transform, a canvas group, an image).
/// Each returns how many tweens it reached.
/// </summary>
public static class ComponentTweenControls
{
    public static int DOKill(this Component target, bool complete = false) => Tweening.Kill(target, complete);
    public static int DOComplete(this Component target) => Tweening.Complete(target);
    public static int DOPause(this Component target) => Tweening.Pause(target);
    public static int DOPlay(this Component target) => Tweening.Play(target);
    public static int DOPlayForward(this Component target) => Tweening.PlayForward(target);
    public static int DOPlayBackwards(this Component target) => Tweening.PlayBackwards(target);
    public static int DORestart(this Component target) => Tweening.Restart(target);
    public static int DORewind(this Component target) => Tweening.Rewind(target);
    public static int DOTogglePause(this Component target) => Tweening.TogglePause(target);
}
