namespace Sinkhole.Engine.Runtime;

/// <summary>
/// The run-wide manager pattern: the first copy of a manager takes its process-wide reference and survives scene
/// loads; a later copy (the next time a scene that holds one is built) destroys its own object.
/// </summary>
public static class RunWide
{
    /// <summary>
    /// Claims <paramref name="slot"/> for <paramref name="self"/>. Returns false, and destroys the newcomer's object,
    /// when another live copy already holds it; the caller's Awake then stops.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self, bool surviveSceneLoads = true) where T : Behaviour
    {
        if (slot != null && !ReferenceEquals(slot, self))
        {
            EngineObject.Destroy(self.sceneObject);
            return false;
        }
        slot = self;
        if (surviveSceneLoads) EngineObject.DontDestroyOnLoad(self.sceneObject);
        return true;
    }
}
