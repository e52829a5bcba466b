using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Where the local ad networks draw: one canvas above every screen, kept for the whole run. A
/// full-screen ad is a card over a dark backdrop that takes every tap; a rewarded video counts down
/// to its reward and can be closed at any time; an interstitial or app-open ad shows its close button
/// after a delay. Banners are strips at the bottom, the medium rectangle a box at the top.
/// Timings run on real time, so a paused match does not stop an ad.
/// </summary>
public sealed class AdStage : Behaviour, IAdPresenter
{
    public const int SortingOrder = 2000;

    // Built by AdViews.
    public SceneObject fullScreen = null!;
    public Text badge = null!;
    public Text headline = null!;
    public Text tagline = null!;
    public Text countdown = null!;
    public Image card = null!;
    public Image accent = null!;
    public SceneObject closeButton = null!;
    public Button learnMore = null!;
    public readonly Dictionary<AdViewSlot, AdViewPanel> views = new();

    private FullScreenAd? _current;
    private float _timeScaleBefore = 1f;
    private float _volumeBefore = 1f;
    private float _elapsed;
    private bool _earned;
    private int _shownSeconds = -1;

    public bool isShowingFullScreen => _current != null;

    /// <summary>The full-screen ad now on screen, if any.</summary>
    public FullScreenAd? current => _current;

    /// <summary>Real seconds the current full-screen ad has been up.</summary>
    public float elapsed => _elapsed;

    public void ShowFullScreen(FullScreenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (_current != null)
        {
            // The networks check before showing; one that did not gets no callbacks, so nothing is paid for it.
            Log.Warning("A full-screen ad was asked for while another is on screen; it is dropped.");
            return;
        }
        _current = ad;
        _elapsed = 0f;
        _earned = false;
        _shownSeconds = -1;
        var look = AdCreatives.Get(ad.creative);
        badge.text = AdCreatives.Badge(ad.network);
        headline.text = look.headline;
        tagline.text = look.tagline;
        card.color = look.face;
        accent.color = look.accent;
        closeButton.SetActive(ad.kind == FullScreenAdKind.Rewarded || ad.closeDelaySeconds <= 0f);
        fullScreen.SetActive(true);
        // A full-screen ad holds the game as a real one pauses the app: nothing moves, eats or counts down behind it.
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        var audio = world.GetSystem<AudioSystem>();
        _volumeBefore = audio.volume;
        audio.volume = 0f; // and its music and sounds fall silent
        // The back key closes the ad once it may be closed, and never reaches the screen behind it.
        BackStack.Push(fullScreen, () =>
        {
            if (closeButton.activeSelf) Close();
        });
        Refresh();
        ad.opened?.Invoke();
    }

    protected override void LateUpdate() => PublishLayout();

    // The bottom inset the screens make room for, and the medium rectangle moved to its panel's place.
    private void PublishLayout()
    {
        var layout = world.GetSystem<AdLayout>();
        var canvas = GetComponent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        float inset = 0f;
        foreach (var (slot, view) in views)
        {
            if (!view.sceneObject.activeSelf) continue;
            if (slot is AdViewSlot.MainMRec or AdViewSlot.SecondBigBanner)
            {
                view.Follow(layout.mrecSlot, (RectTransform)transform);
                continue;
            }
            var rt = (RectTransform)view.transform;
            if (view.collapseButton != null && !view.folded && CoversKeptClear(layout, rt.screenRect)) view.SetFolded(true);
            float covered = view.collapseButton != null ? view.foldedHeight : rt.sizeDelta.Y;
            inset = MathF.Max(inset, (covered + rt.anchoredPosition.Y) * scale);
        }
        layout.bottomInsetPixels = inset;
    }

    // An open collapsible banner never hides what the screen under it must show: it folds at once instead.
    private static bool CoversKeptClear(AdLayout layout, Rect banner)
    {
        foreach (var element in layout.keepClear)
            if (element.isShowing && element.Meets(banner)) return true;
        return false;
    }

    protected override void Update()
    {
        var ad = _current;
        if (ad == null) return;
        _elapsed += Time.unscaledDeltaTime;
        if (ad.kind == FullScreenAdKind.Rewarded)
        {
            if (!_earned && _elapsed >= ad.videoSeconds - 1e-4f)
            {
                _earned = true;
                ad.rewardEarned?.Invoke();
            }
        }
        else if (!closeButton.activeSelf && _elapsed >= ad.closeDelaySeconds - 1e-4f) closeButton.SetActive(true);
        Refresh();
    }

    private void Refresh()
    {
        var ad = _current;
        if (ad == null) return;
        if (ad.kind == FullScreenAdKind.Rewarded)
        {
            if (_earned)
            {
                if (_shownSeconds != 0) SetCountdown("Reward earned! Close to collect");
                _shownSeconds = 0;
                return;
            }
            int left = Math.Max(1, (int)MathF.Ceiling(ad.videoSeconds - _elapsed));
            if (left != _shownSeconds) SetCountdown($"Reward in {left} s");
            _shownSeconds = left;
            return;
        }
        if (closeButton.activeSelf)
        {
            if (_shownSeconds != 0) SetCountdown(ad.kind == FullScreenAdKind.AppOpen ? "Welcome back!" : "");
            _shownSeconds = 0;
            return;
        }
        int wait = Math.Max(1, (int)MathF.Ceiling(ad.closeDelaySeconds - _elapsed));
        if (wait != _shownSeconds) SetCountdown($"Close in {wait} s");
        _shownSeconds = wait;
    }

    // The pill under the card goes away when it has nothing to say.
    private void SetCountdown(string text)
    {
        countdown.text = text;
        var pill = countdown.transform.parent?.sceneObject;
        if (pill != null && pill.activeSelf != (text.Length > 0)) pill.SetActive(text.Length > 0);
    }

    /// <summary>The player closed the ad (or the host took it down).</summary>
    public void Close()
    {
        var ad = _current;
        if (ad == null) return;
        _current = null;
        fullScreen.SetActive(false);
        // Given back as it was, unless something set it while the ad was up.
        if (Time.timeScale == 0f) Time.timeScale = _timeScaleBefore;
        var audio = world.GetSystem<AudioSystem>();
        if (audio.volume == 0f) audio.volume = _volumeBefore;
        ad.closed?.Invoke(_earned);
    }

    internal void ClickAd() => _current?.clicked?.Invoke();

    public void ShowView(AdViewSlot slot, string network, int creative, Action onClicked)
    {
        if (!views.TryGetValue(slot, out var view)) return;
        view.Show(network, creative, onClicked);
    }

    public void HideView(AdViewSlot slot)
    {
        if (views.TryGetValue(slot, out var view)) view.Hide();
    }

    /// <summary>Whether a view ad is on screen in its slot.</summary>
    public bool IsViewShown(AdViewSlot slot) => views.TryGetValue(slot, out var v) && v.sceneObject.activeSelf;
}

/// <summary>One view ad's place on the stage: a banner strip or the medium-rectangle box.</summary>
public sealed class AdViewPanel : Behaviour
{
    public Image face = null!;
    public Text badge = null!;
    public Text headline = null!;
    public Text tagline = null!;
    public Image accent = null!;

    /// <summary>Collapsible banners: the toggle, and the heights open and folded.</summary>
    public SceneObject? collapseButton;
    public float openHeight, foldedHeight;

    private Action? _onClicked;
    private float _openFor;
    private Vector2 _homePosition, _homeAnchor;
    private bool _homeKept;

    /// <summary>Collapsible banners fold by themselves after this many real seconds open (at once over an element kept clear).</summary>
    public const float AutoFoldSeconds = 6f;

    public bool folded { get; private set; }

    protected override void Update()
    {
        if (collapseButton == null || folded) return;
        _openFor += Time.unscaledDeltaTime;
        if (_openFor >= AutoFoldSeconds) SetFolded(true);
    }

    /// <summary>
    /// Stands over <paramref name="slot"/> (a place a panel keeps for it), scaled to fit it, while there is one;
    /// else in its own place at the top centre.
    /// </summary>
    internal void Follow(RectTransform? slot, RectTransform stageRoot)
    {
        var rt = (RectTransform)transform;
        if (!_homeKept)
        {
            _homeKept = true;
            _homePosition = rt.anchoredPosition;
            _homeAnchor = rt.anchorMin;
        }
        if (slot == null || slot.isDestroyed || !slot.sceneObject.activeInHierarchy)
        {
            rt.Place(_homeAnchor, rt.sizeDelta, _homePosition, new Vector2(0.5f, 1f));
            rt.localScale = Vector3.One;
            return;
        }
        var target = slot.screenRect;
        var root = stageRoot.screenRect;
        float s = root.width > 0f ? stageRoot.rect.width / root.width : 1f;
        var center = (target.center - root.center) * s;
        var size = target.size * s;
        float fit = MathF.Min(size.X / rt.sizeDelta.X, size.Y / rt.sizeDelta.Y);
        rt.Place(new Vector2(0.5f, 0.5f), rt.sizeDelta, new Vector2(center.X, -center.Y), new Vector2(0.5f, 0.5f));
        rt.localScale = new Vector3(fit, fit, 1f);
    }

    public void Show(string network, int creative, Action onClicked)
    {
        var look = AdCreatives.Get(creative);
        face.color = look.face;
        accent.color = look.accent;
        badge.text = AdCreatives.Badge(network);
        headline.text = look.headline;
        tagline.text = look.tagline;
        _onClicked = onClicked;
        // A collapsible banner opens big each time it comes up, as the real ones do.
        SetFolded(false);
        sceneObject.SetActive(true);
    }

    public void Hide() => sceneObject.SetActive(false);

    internal void Click() => _onClicked?.Invoke();

    public void SetFolded(bool value)
    {
        if (collapseButton == null) return;
        folded = value;
        _openFor = 0f;
        var rt = (RectTransform)transform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, value ? foldedHeight : openHeight);
        tagline.sceneObject.SetActive(!value);
        collapseButton.SetActive(!value);
    }
}
