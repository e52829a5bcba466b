using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Game.Lobby;

/// <summary>Slides every shown child back to the middle line (local x 0) once the frame's layout is done.</summary>
public sealed class FlipManager : Behaviour
{
    public void UpdateLayout() => StartCoroutine(Slide());

    private IEnumerator Slide()
    {
        yield return Wait.EndOfFrame;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.sceneObject.activeSelf) child.DOLocalMoveX(0f, 0.5f).SetEase(Ease.OutCubic);
        }
    }
}
