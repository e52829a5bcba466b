using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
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
            Log.Warning("A full-screen ad was asked for while another is on screen; it is dropped.");
            ad.closed?.Invoke(false);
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
        Refresh();
        ad.opened?.Invoke();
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
                if (_shownSeconds != 0) countdown.text = "Reward earned! Close to collect";
                _shownSeconds = 0;
                return;
            }
            int left = Math.Max(1, (int)MathF.Ceiling(ad.videoSeconds - _elapsed));
            if (left != _shownSeconds) countdown.text = $"Reward in {left} s";
            _shownSeconds = left;
            return;
        }
        if (closeButton.activeSelf)
        {
            if (_shownSeconds != 0) countdown.text = ad.kind == FullScreenAdKind.AppOpen ? "Welcome back!" : "";
            _shownSeconds = 0;
            return;
        }
        int wait = Math.Max(1, (int)MathF.Ceiling(ad.closeDelaySeconds - _elapsed));
        if (wait != _shownSeconds) countdown.text = $"Close in {wait} s";
        _shownSeconds = wait;
    }

    /// <summary>The player closed the ad (or the host took it down).</summary>
    public void Close()
    {
        var ad = _current;
        if (ad == null) return;
        _current = null;
        fullScreen.SetActive(false);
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

    public bool folded { get; private set; }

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
        var rt = (RectTransform)transform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, value ? foldedHeight : openHeight);
        tagline.sceneObject.SetActive(!value);
        collapseButton.SetActive(!value);
    }
}
