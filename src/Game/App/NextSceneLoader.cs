using System.Collections;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>Moves on to <see cref="scenename"/> one real second after start, even when the game clock was left stopped.</summary>
public sealed class NextSceneLoader : Behaviour
{
    public string scenename = "";

    protected override void Start() => StartCoroutine(LoadAfterASecond());

    private IEnumerator LoadAfterASecond()
    {
        Time.timeScale = 1f;
        yield return Wait.RealSeconds(1f);
        if (SceneLoader.Instance != null) SceneLoader.Instance.LoadScene(scenename);
        else SceneLoader.Load(scenename);
    }
}
