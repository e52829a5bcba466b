/*
 * Checks the tween shortcuts for UI components (anchored position, size, alpha, colour, fill
 * amount) and the TweenAnimation component that builds such tweens from its fields. Each test
 * makes elements in a TweenWorld, starts tweens on them or configures an animation, runs frames of
 * an eighth of a second and reads the components back. The later tests also cover killing by
 * target, restarting after a kill, playing backwards and a missing component.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.Tweens;

public class UiTweenTests
{
    /// <summary>
    /// Hands the scene object a RectTransform as its transform, which the casts from so.transform
    /// in the tests rely on.
    /// </summary>
    private static SceneObject Element(TweenWorld w, string name, Transform? parent = null)
        => new(name, parent, new RectTransform());

    /// <summary>
    /// The halfway numbers rest on the starting values: position (0, 0), size (100, 100), alpha 1,
    /// white and a full image. Size, for example, goes from 100 to 300 and from 100 to 50, so it
    /// reads (200, 75).
    /// </summary>
    [Fact]
    public void UiShortcuts_ReachTheirValues()
    {
        using var w = new TweenWorld();
        var so = Element(w, "Bar");
        var rt = (RectTransform)so.transform;
        var group = so.AddComponent<CanvasGroup>();
        var image = so.AddComponent<Image>();
        rt.DOAnchorPos(new Vector2(100, -40), 1f).SetEase(Ease.Linear);
        rt.DOSizeDelta(new Vector2(300, 50), 1f).SetEase(Ease.Linear);
        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        image.DOColor(new Color(1, 0, 0, 1), 1f).SetEase(Ease.Linear);
        image.DOFillAmount(0.2f, 1f).SetEase(Ease.Linear);

        w.Run(0.5f);
        Assert.Equal(new Vector2(50, -20), rt.anchoredPosition);
        Assert.Equal(new Vector2(200, 75), rt.sizeDelta);
        Assert.Equal(0.5f, group.alpha, 4);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), image.color);
        Assert.Equal(0.6f, image.fillAmount, 4);
        w.Run(0.5f);
        Assert.Equal(new Vector2(100, -40), rt.anchoredPosition);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        Assert.Equal(0.2f, image.fillAmount, 5);
    }

    [Fact]
    public void GraphicFade_ChangesOnlyAlpha_AndOvershootStaysInRange()
    {
        using var w = new TweenWorld();
        var text = Element(w, "Label").AddComponent<Text>();
        text.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = Element(w, "Panel").AddComponent<CanvasGroup>();
        text.DOFade(0.25f, 0.5f);
        group.DOFade(1f, 0.5f).From().SetEase(Ease.OutBack); // 0 -> 1, overshooting past 1
        float highest = 0f;
        // Four frames cover the 0.5 s fade. Alpha is sampled after each one, because a peak above
        // 1 in the middle would be gone again by the last frame.
        for (int i = 0; i < 4; i++) { w.host.Step(); highest = MathF.Max(highest, group.alpha); }
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), text.color);
        Assert.Equal(1f, highest);
    }

    /// <summary>
    /// Both tweens belong to components of the same scene object, so a kill that went by object
    /// would return 2 and leave the fill above 0. The game is paused, and both still move because
    /// they run on independent time.
    /// </summary>
    [Fact]
    public void FadeOnIndependentTime_RunsOverAPausedGame_AndKillByGroupStopsOnlyIt()
    {
        using var w = new TweenWorld();
        var so = Element(w, "Menu");
        var group = so.AddComponent<CanvasGroup>();
        var image = so.AddComponent<Image>();
        group.DOFade(0f, 0.5f).SetUpdate(true);
        image.DOFillAmount(0f, 0.5f).SetUpdate(true).SetEase(Ease.Linear);
        Time.timeScale = 0f;
        w.Run(0.25f);
        Assert.Equal(1, group.DOKill());
        float alphaWhenKilled = group.alpha;
        w.Run(0.25f);
        Assert.Equal(alphaWhenKilled, group.alpha);
        // Proves that the kill landed in the middle of the fade; at either end the equality above
        // would say little.
        Assert.True(alphaWhenKilled is > 0f and < 1f);
        Assert.Equal(0f, image.fillAmount);
    }

    /// <summary>
    /// The card is built under an inactive panel and fades once the panel is shown. With isFrom
    /// set, endValueFloat is where the fade begins, so alpha is 0 right after SetActive, before any
    /// frame runs. The tween must outlive its completion, or playing it backwards would have
    /// nothing to run.
    /// </summary>
    [Fact]
    public void FadeAnimation_FadesInWhenShown_AndOutWhenPlayedBackwards()
    {
        using var w = new TweenWorld();
        var panel = Element(w, "Panel");
        panel.SetActive(false);
        var card = Element(w, "Card", panel.transform);
        var group = card.AddComponent<CanvasGroup>();
        var anim = card.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Fade;
            a.endValueFloat = 0f;
            a.isFrom = true;
            a.duration = 0.25f;
            a.easeType = Ease.Linear;
        });
        panel.SetActive(true);
        Assert.Equal(0f, group.alpha);
        w.Run(0.125f);
        Assert.Equal(0.5f, group.alpha, 4);
        w.Run(0.125f);
        Assert.Equal(1f, group.alpha);

        anim.DOPlayBackwards();
        w.Run(0.25f);
        Assert.Equal(0f, group.alpha);
        Assert.True(anim.isRewound);
    }

    /// <summary>
    /// The kill leaves the badge half way, at x = (10 + 110) / 2 = 60. DORestart has to go back to
    /// the values held when the animation was built, x = 10 and white, and does so without a frame
    /// being run. Starting again from where the kill left things would give 60 and grey.
    /// </summary>
    [Fact]
    public void AnchorAndColourAnimations_RebuildFromTheirBuiltValues_AfterAKill()
    {
        using var w = new TweenWorld();
        var so = Element(w, "Badge");
        var rt = (RectTransform)so.transform;
        rt.anchoredPosition = new Vector2(10, 20);
        var image = so.AddComponent<Image>();
        var move = so.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.AnchorPos;
            a.endValueV2 = new Vector2(110, 20);
            a.duration = 1f;
            a.easeType = Ease.Linear;
        });
        var tint = so.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Color;
            a.endValueColor = Color.black;
            a.duration = 1f;
            a.easeType = Ease.Linear;
        });
        w.Run(0.5f);
        Assert.Equal(new Vector2(60, 20), rt.anchoredPosition);
        // The move is killed through its RectTransform and the tint through its image, as each
        // tween answers to the component it changes.
        Tweening.Kill(rt);
        image.DOKill();

        move.DORestart();
        tint.DORestart();
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
        Assert.Equal(Color.white, image.color);
        w.Run(1f);
        Assert.Equal(new Vector2(110, 20), rt.anchoredPosition);
        Assert.Equal(Color.black, image.color);
    }

    /// <summary>
    /// The plain object has no image to fill, so no tween is built. Single also checks that the
    /// warning is logged once, not again each frame or by the later call.
    /// </summary>
    [Fact]
    public void UiAnimation_OnAnObjectWithoutTheComponent_WarnsAndDoesNothing()
    {
        using var w = new TweenWorld();
        var so = w.Make("Plain");
        var anim = so.AddComponent<TweenAnimation>(a => a.animationType = TweenAnimationType.FillAmount);
        w.Run(0.5f);
        Assert.Null(anim.tween);
        anim.DOPlayBackwards(); // no tween to act on: nothing happens
        Assert.Single(w.host.log.entries, e => e.message.Contains("needs an image"));
    }
}
