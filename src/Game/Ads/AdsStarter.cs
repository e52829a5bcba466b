using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Ads;

/// <summary>
/// The start-up script that waits a second for the ad service: then it plays the start-up sound (when music is
/// on) and loads the next scene through the loader object.
/// </summary>
public sealed class AdsStarter : Behaviour
{
    /// <summary>The scene to load 1 s after start; the start-up scene sets the real one.</summary>
    public string nextSceneName = "AdsTesting";

    public AudioSource? StarterAudio;

    protected override void Start() => Invoke(LoadNextScene, 1f);

    public void LoadNextScene()
    {
        if (MyGamePrefs.getMusic == 1 && StarterAudio != null) StarterAudio.Play();
        if (SceneLoader.Instance != null) SceneLoader.Instance.LoadScene(nextSceneName);
        else SceneLoader.Load(nextSceneName);
    }

    /// <summary>Shows the main network's banner; for controls and animation events of the start-up scene.</summary>
    public void ShowBanner()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.ShowBanner();
    }
}
