using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tweens;

/// <summary>What a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    /// <summary>World position to <see cref="TweenAnimation.endValueV3"/>.</summary>
    Move,
    /// <summary>Local position to <see cref="TweenAnimation.endValueV3"/>.</summary>
    LocalMove,
    /// <summary>World rotation to the euler angles <see cref="TweenAnimation.endValueV3"/>.</summary>
    Rotate,
    /// <summary>Local rotation to the euler angles <see cref="TweenAnimation.endValueV3"/>.</summary>
    LocalRotate,
    /// <summary>Local scale to <see cref="TweenAnimation.endValueV3"/>.</summary>
    Scale,
    /// <summary>Local scale kicked by <see cref="TweenAnimation.endValueV3"/> and back.</summary>
    PunchScale,
    /// <summary>A UI element's anchored position to <see cref="TweenAnimation.endValueV2"/>.</summary>
    AnchorPos,
    /// <summary>Opacity to <see cref="TweenAnimation.endValueFloat"/>: the object's canvas group if it has one, else its graphic.</summary>
    Fade,
    /// <summary>The object's graphic colour to <see cref="TweenAnimation.endValueColor"/>.</summary>
    Color,
    /// <summary>The object's image fill amount to <see cref="TweenAnimation.endValueFloat"/>.</summary>
    FillAmount,
}

/// <summary>
/// An animation authored on a scene object: a panel's child sliding, fading or popping in. It
/// plays forward by itself each time its object becomes active (<see cref="autoPlay"/>), and by
/// default survives its end (<see cref="autoKill"/> false) so it can be played backwards to close
/// the panel, rewound or restarted. Values are taken when the animation wakes, so a
/// <see cref="isFrom"/> animation shows its from-value at once and plays to where the object was built.
/// <para>Closing a panel: list its children's animations (<c>GetComponentsInChildren&lt;TweenAnimation&gt;(true)</c>),
/// order them by <see cref="delay"/>, call <see cref="DOPlayBackwards"/> on each, and wait for
/// <see cref="onRewind"/> or <see cref="isRewound"/>.</para>
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Scale;

    /// <summary>The end value for vector kinds (position, euler angles, scale, punch).</summary>
    public Vector3 endValueV3;

    /// <summary>The end value for one-number kinds.</summary>
    public float endValueFloat;

    /// <summary>The end value for two-number kinds.</summary>
    public Vector2 endValueV2;

    /// <summary>The end value for colour kinds.</summary>
    public Color endValueColor = Color.white;

    /// <summary>Plays from the end value to the built one instead.</summary>
    public bool isFrom;

    /// <summary>The end value is an offset from the built value.</summary>
    public bool isRelative;

    public float duration = 1f;

    /// <summary>Seconds before it moves after starting; panels stagger their children with it.</summary>
    public float delay;

    public Ease easeType = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public RotateMode rotateMode = RotateMode.Fast;

    /// <summary>Name for the by-id controls (<see cref="DORestartById"/>); several animations may share one.</summary>
    public string id = "";

    /// <summary>Plays from the start whenever the object becomes active.</summary>
    public bool autoPlay = true;

    /// <summary>Dies when complete; then backwards play and rewinding have nothing to act on until it is restarted.</summary>
    public bool autoKill;

    /// <summary>Runs on real time, also while the game is paused.</summary>
    public bool isIndependentUpdate;

    /// <summary>Punch only: half-swings and how far the swings back go (0..1).</summary>
    public int vibrato = 10;
    public float elasticity = 1f;

    /// <summary>Fired when a forward play reaches the end.</summary>
    public event Action? onComplete;

    /// <summary>Fired when backwards play reaches the start (and when Rewind moves it there).</summary>
    public event Action? onRewind;

    /// <summary>Fired at the first moment of play after the delay.</summary>
    public event Action? onStart;

    private Tween? _tween;
    // Made once: a panel killed and played again builds its tween anew, and its callbacks need not be new too.
    private Action? _raiseStart, _raiseComplete, _raiseRewind;
    private bool _unbuildable; // warned once; a missing component does not appear by itself
    private bool _homeKnown;
    private Vector3 _homePosition;
    private Quaternion _homeRotation;
    private Vector3 _homeScale;
    private Vector2 _homeAnchored;
    private float _homeNumber;
    private Color _homeColor;

    /// <summary>The live tween, built on first need; null only when the animation cannot build one.</summary>
    public Tween? tween => EnsureTween();

    public bool isPlaying => _tween is { } t && t.isPlaying;

    /// <summary>True when the animation stands at its start with nothing playing (never played, rewound, or played back).</summary>
    public bool isRewound => _tween == null || !_tween.IsActive() || (!_tween.isPlaying && _tween._elapsed <= 0);

    public bool isComplete => _tween is { } t && t.IsComplete();

    protected internal override void Awake() => EnsureTween();

    protected internal override void OnEnable()
    {
        if (autoPlay) EnsureTween()?.Restart();
    }

    protected internal override void OnDisable() => _tween?.Pause();

    protected internal override void OnDestroy()
    {
        _tween?.KillQuietly();
        _tween = null;
    }

    /// <summary>
    /// Fills the tween pools for these animations that have not built their tween yet (a panel built hidden at
    /// load wakes its animations when it first shows, in play), so their first showing takes tweens already made.
    /// The extra counts are for tweens others take from the pools while those panels show (a win's coin burst):
    /// the animations keep the tweens they take, so the pools must hold both.
    /// </summary>
    public static void PrewarmPools(IReadOnlyList<TweenAnimation> animations, int extraFloats = 0, int extraVector2s = 0, int extraVector3s = 0)
    {
        int floats = extraFloats, vector2s = extraVector2s, vector3s = extraVector3s, colors = 0, rotations = 0;
        foreach (var a in animations)
        {
            if (a._tween != null || a._destroyed) continue;
            a.MakeCallbacks();
            switch (a.animationType)
            {
                case TweenAnimationType.Move:
                case TweenAnimationType.LocalMove:
                case TweenAnimationType.Scale:
                    vector3s++;
                    break;
                case TweenAnimationType.Rotate:
                case TweenAnimationType.LocalRotate:
                    if (a.rotateMode == RotateMode.Fast) rotations++;
                    else vector3s++;
                    break;
                case TweenAnimationType.AnchorPos:
                    vector2s++;
                    break;
                case TweenAnimationType.Fade:
                case TweenAnimationType.FillAmount:
                    floats++;
                    break;
                case TweenAnimationType.Color:
                    colors++;
                    break;
            }
        }
        Tweening.Prewarm(floats, vector2s, vector3s, colors, rotations: rotations);
    }

    // ---- controls ----

    public void DOPlay() => EnsureTween()?.Play();
    public void DOPause() => _tween?.Pause();
    public void DOTogglePause() => EnsureTween()?.TogglePause();
    public void DOPlayForward() => EnsureTween()?.PlayForward();

    /// <summary>Plays back to the start from where it stands; <see cref="onRewind"/> fires on arrival.</summary>
    public void DOPlayBackwards() => EnsureTween()?.PlayBackwards();

    /// <summary>From the start, delay included.</summary>
    public void DORestart() => EnsureTween()?.Restart();

    /// <summary>Back to the start at once, paused.</summary>
    public void DORewind() => EnsureTween()?.Rewind();

    public void DOComplete() => EnsureTween()?.Complete();

    public void DOGoto(float time, bool andPlay = false) => EnsureTween()?.Goto(time, andPlay);

    /// <summary>Kills the tween; a later play control builds a fresh one from the built values.</summary>
    public void DOKill()
    {
        _tween?.Kill();
        _tween = null;
    }

    // The by-id controls reach the animations on this same object, so two panels that both
    // name their animations "0" and "1" do not drive each other.
    public void DOPlayById(string animationId) => ForId(animationId, static a => a.DOPlay());
    public void DOPauseById(string animationId) => ForId(animationId, static a => a.DOPause());
    public void DOPlayForwardById(string animationId) => ForId(animationId, static a => a.DOPlayForward());
    public void DOPlayBackwardsById(string animationId) => ForId(animationId, static a => a.DOPlayBackwards());
    public void DORestartById(string animationId) => ForId(animationId, static a => a.DORestart());
    public void DORewindById(string animationId) => ForId(animationId, static a => a.DORewind());
    public void DOCompleteById(string animationId) => ForId(animationId, static a => a.DOComplete());

    private void ForId(string animationId, Action<TweenAnimation> action)
    {
        foreach (var a in GetComponents<TweenAnimation>())
            if (a.id == animationId) action(a);
    }

    // ---- building ----

    private Tween? EnsureTween()
    {
        if (_destroyed || _unbuildable) return null;
        if (_tween != null && _tween.IsActive()) return _tween;
        var t = transform;
        if (!_homeKnown)
        {
            _homeKnown = true;
            CaptureHome();
        }
        else
        {
            // A rebuilt tween starts from the values the object was built with, not from where a kill left it.
            RestoreHome();
        }
        var tween = Build(t);
        if (tween == null)
        {
            _unbuildable = true;
            return null;
        }
        tween.SetDelay(delay)
            .SetEase(easeType)
            .SetLoops(loops, loopType)
            .SetAutoKill(autoKill)
            .SetUpdate(isIndependentUpdate)
            .SetId(string.IsNullOrEmpty(id) ? null : id)
            .OnStart(MakeCallbacks()._raiseStart)
            .OnComplete(_raiseComplete)
            .OnRewind(_raiseRewind);
        if (tween is Tweener tweener)
        {
            if (isFrom) tweener.From(isRelative);
            else if (isRelative) tweener.SetRelative();
        }
        if (!autoPlay || !isActiveAndEnabled) tween.Pause();
        _tween = tween;
        return tween;
    }

    private TweenAnimation MakeCallbacks()
    {
        _raiseStart ??= () => Raise(onStart, "onStart");
        _raiseComplete ??= () => Raise(onComplete, "onComplete");
        _raiseRewind ??= () => Raise(onRewind, "onRewind");
        return this;
    }

    private Tween? Build(Transform t)
    {
        float d = duration;
        switch (animationType)
        {
            case TweenAnimationType.Move: return t.DOMove(endValueV3, d);
            case TweenAnimationType.LocalMove: return t.DOLocalMove(endValueV3, d);
            case TweenAnimationType.Rotate: return t.DORotate(endValueV3, d, rotateMode);
            case TweenAnimationType.LocalRotate: return t.DOLocalRotate(endValueV3, d, rotateMode);
            case TweenAnimationType.Scale: return t.DOScale(endValueV3, d);
            case TweenAnimationType.PunchScale: return t.DOPunchScale(endValueV3, d, vibrato, elasticity);
            case TweenAnimationType.AnchorPos:
                if (t is RectTransform rt) return rt.DOAnchorPos(endValueV2, d);
                return Missing("a UI rectangle");
            case TweenAnimationType.Fade:
                if (GetComponent<CanvasGroup>() is { } group) return group.DOFade(endValueFloat, d);
                if (GetComponent<Graphic>() is { } graphic) return graphic.DOFade(endValueFloat, d);
                return Missing("a canvas group or a graphic");
            case TweenAnimationType.Color:
                if (GetComponent<Graphic>() is { } coloured) return coloured.DOColor(endValueColor, d);
                return Missing("a graphic");
            case TweenAnimationType.FillAmount:
                if (GetComponent<Image>() is { } image) return image.DOFillAmount(endValueFloat, d);
                return Missing("an image");
            default:
                Log.Warning($"Tween animation on '{name}' has an unknown kind {animationType}; it does nothing.");
                return null;
        }
    }

    private Tween? Missing(string what)
    {
        Log.Warning($"Tween animation '{animationType}' on '{name}' needs {what} on its object; it does nothing.");
        return null;
    }

    // Only the animated property is kept and put back: a rectangle's local position, say, is
    // rewritten by layout, and putting back a stale one would move the element.
    private void CaptureHome()
    {
        var t = transform;
        switch (animationType)
        {
            case TweenAnimationType.Move:
            case TweenAnimationType.LocalMove:
                _homePosition = t.localPosition;
                break;
            case TweenAnimationType.Rotate:
            case TweenAnimationType.LocalRotate:
                _homeRotation = t.localRotation;
                break;
            case TweenAnimationType.Scale:
            case TweenAnimationType.PunchScale:
                _homeScale = t.localScale;
                break;
            case TweenAnimationType.AnchorPos:
                // A rectangle keeps its own anchored position; its local position follows only at layout.
                if (transform is RectTransform rt) _homeAnchored = rt.anchoredPosition;
                break;
            case TweenAnimationType.Fade:
                if (GetComponent<CanvasGroup>() is { } g) _homeNumber = g.alpha;
                else if (GetComponent<Graphic>() is { } gr) _homeNumber = gr.color.a;
                break;
            case TweenAnimationType.Color:
                if (GetComponent<Graphic>() is { } c) _homeColor = c.color;
                break;
            case TweenAnimationType.FillAmount:
                if (GetComponent<Image>() is { } img) _homeNumber = img.fillAmount;
                break;
        }
    }

    private void RestoreHome()
    {
        var t = transform;
        switch (animationType)
        {
            case TweenAnimationType.Move:
            case TweenAnimationType.LocalMove:
                t.localPosition = _homePosition;
                break;
            case TweenAnimationType.Rotate:
            case TweenAnimationType.LocalRotate:
                t.localRotation = _homeRotation;
                break;
            case TweenAnimationType.Scale:
            case TweenAnimationType.PunchScale:
                t.localScale = _homeScale;
                break;
            case TweenAnimationType.AnchorPos:
                if (transform is RectTransform rt) rt.anchoredPosition = _homeAnchored;
                break;
            case TweenAnimationType.Fade:
                if (GetComponent<CanvasGroup>() is { } g) g.alpha = _homeNumber;
                else if (GetComponent<Graphic>() is { } gr) gr.color = gr.color.WithAlpha(_homeNumber);
                break;
            case TweenAnimationType.Color:
                if (GetComponent<Graphic>() is { } c) c.color = _homeColor;
                break;
            case TweenAnimationType.FillAmount:
                if (GetComponent<Image>() is { } img) img.fillAmount = _homeNumber;
                break;
        }
    }

    private void Raise(Action? handler, string what)
    {
        if (handler == null || _destroyed) return;
        try { handler(); }
        catch (Exception e) { world.ReportException(e, $"{what} of the tween animation on '{name}'"); }
    }
}
