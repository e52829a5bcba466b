using System.Collections;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.App;

/// <summary>
/// The start-up jingle: played once at the first frame when music is on, from an object that outlives the
/// start-up scene (the lobby replaces it at once), which removes itself when the jingle is over.
/// </summary>
public sealed class StartupSound : Behaviour
{
    public AudioSource? source;

    protected override void Awake() => DontDestroyOnLoad(sceneObject);

    protected override void Start()
    {
        if (source == null || source.clip == null || MyGamePrefs.getMusic != 1)
        {
            Destroy(sceneObject);
            return;
        }
        source.Play();
        StartCoroutine(RemoveWhenDone(source.clip.length));
    }

    private IEnumerator RemoveWhenDone(float seconds)
    {
        yield return Wait.RealSeconds(seconds + 0.1f);
        Destroy(sceneObject);
    }
}
