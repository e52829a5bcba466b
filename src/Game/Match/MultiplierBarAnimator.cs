/*
 * Runs the bar as one endless coroutine: Start launches it, and each round highlights the current
 * mark through UpdateActiveMultiplier, then waits while MoveArrowRoutine slides the arrow to the
 * neighbouring one. The shared state is activeIndex, which changes on arrival and not during a
 * slide; currentMultiplier reads it. Marks and values are separate lists matched by index, so
 * their order must agree. StopArrow ends the walk but keeps activeIndex, so the multiplier can
 * still be read afterwards.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>
/// A multiplier bar: an arrow that walks back and forth over a row of marks, enlarging the mark it stands
/// on and naming its multiplier on the green button ("3X").
/// </summary>
public sealed class MultiplierBarAnimator : Behaviour
{
    public RectTransform? arrow;
    public List<RectTransform> multiplierPositions = new();
    public List<int> multiplierValues = new() { 2, 3, 4, 5 };
    public Text? greenButtonText;
    public float arrowMoveDuration = 0.5f;
    public float enlargedScale = 1.2f;
    public float normalScale = 1f;
    public Coroutine? arrowRoutine;

    /// <summary>The mark the arrow last arrived at.</summary>
    public int activeIndex { get; private set; }

    protected override void Start() => arrowRoutine = StartCoroutine(PingPong());

    /// <summary>
    /// Stopped mid-slide, the arrow stays between two marks and the result is the mark it last
    /// reached, even if the next one is nearer.
    /// </summary>
    public void StopArrow()
    {
        if (arrowRoutine == null) return;
        StopCoroutine(arrowRoutine);
        arrowRoutine = null;
    }

    /// <summary>The multiplier under the arrow now.</summary>
    public int currentMultiplier => activeIndex >= 0 && activeIndex < multiplierValues.Count ? multiplierValues[activeIndex] : 1;

    public void UpdateActiveMultiplier(int activeIndex)
    {
        this.activeIndex = activeIndex;
        for (int i = 0; i < multiplierPositions.Count; i++)
        {
            var mark = multiplierPositions[i];
            if (mark == null) continue;
            // Ends the mark's earlier scale tween, so that an enlarging and a shrinking one don't
            // both drive its scale.
            mark.DOKill();
            mark.DOScale(i == activeIndex ? enlargedScale : normalScale, 0.1f).SetEase(Ease.InOutSine).SetRecyclable();
        }
        // A mark without a value leaves the old text standing, while currentMultiplier falls back
        // to 1.
        if (greenButtonText != null && activeIndex >= 0 && activeIndex < multiplierValues.Count)
            greenButtonText.text = multiplierValues[activeIndex].ToString(CultureInfo.InvariantCulture) + "X";
    }

    private IEnumerator PingPong()
    {
        if (multiplierPositions.Count == 0) yield break;
        int direction = 1, index = 0;
        while (true)
        {
            UpdateActiveMultiplier(index);
            // One mark alone: the arrow has nowhere to go.
            if (multiplierPositions.Count == 1) yield break;
            int next = index + direction;
            yield return MoveArrowRoutine(index, next);
            index = Math.Clamp(next, 0, multiplierPositions.Count - 1);
            // Turning on arrival at an end keeps the next step in range: four marks give 0, 1, 2,
            // 3, 2, 1, 0, 1.
            if (index == 0 || index == multiplierPositions.Count - 1) direction = -direction;
        }
    }

    public IEnumerator MoveArrowRoutine(int fromIndex, int toIndex)
    {
        if (arrow == null || multiplierPositions.Count == 0) yield break;
        int last = multiplierPositions.Count - 1;
        toIndex = Math.Clamp(toIndex, 0, last);
        fromIndex = Math.Clamp(fromIndex, 0, last);
        Vector2 start = multiplierPositions[fromIndex].anchoredPosition;
        Vector2 end = multiplierPositions[toIndex].anchoredPosition;
        float elapsed = 0f;
        while (elapsed < arrowMoveDuration)
        {
            elapsed += Time.deltaTime;
            // The cap stops a long frame from overshooting: 0.52 s of a 0.5 s slide counts as 1.
            arrow.anchoredPosition = start + (end - start) * MathF.Min(elapsed / arrowMoveDuration, 1f);
            yield return Wait.Frame;
        }
        arrow.anchoredPosition = end;
    }
}
