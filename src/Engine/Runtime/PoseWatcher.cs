namespace Sinkhole.Engine.Runtime;

/// <summary>
/// Hears that a transform's world pose may have changed (its own move, a parent's, a re-parenting).
/// Called at most once per transform until the watcher clears <see cref="Transform._poseQueued"/>, so it
/// only has to note the transform and look at it later.
/// </summary>
internal abstract class PoseWatcher
{
    internal abstract void PoseChanged(Transform transform);
}
