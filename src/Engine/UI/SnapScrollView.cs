using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Makes the <see cref="ScrollView"/> on the same object settle on one child panel of its content.
/// After a release (or a push of its velocity) the view coasts; once its speed falls below
/// <see cref="snapSpeed"/> it stops coasting and glides the nearest panel to the viewport's centre,
/// then reports that panel's index through <see cref="onPanelSelected"/> (once per settle).
/// <see cref="currentPanel"/> names the panel being settled on from the moment the glide starts.
/// </summary>
public sealed class SnapScrollView : Behaviour
{
    /// <summary>Canvas units per second below which the view stops coasting and snaps.</summary>
    public float snapSpeed = 300f;
    /// <summary>How quickly the glide closes the remaining distance (fraction per 1/60 s, applied on real time).</summary>
    public float glide = 0.25f;
    public UiEvent<int> onPanelSelected = new();

    [NonSerialized] private ScrollView? _scroll;
    [NonSerialized] private int _target = -1;
    [NonSerialized] private bool _settled = true;
    [NonSerialized] private int _current;

    public int currentPanel => _current;
    public bool isSettled => _settled;

    public ScrollView scrollView => _scroll ??= GetComponent<ScrollView>() ?? sceneObject.AddComponent<ScrollView>();

    protected internal override void Awake() => _scroll = GetComponent<ScrollView>() ?? sceneObject.AddComponent<ScrollView>();

    public int panelCount => Panels().Count;

    /// <summary>Glides to a panel (clamped to the panels there are).</summary>
    public void GoToPanel(int index)
    {
        var panels = Panels();
        if (panels.Count == 0) return;
        scrollView.StopMovement();
        _target = Math.Clamp(index, 0, panels.Count - 1);
        _current = _target;
        _settled = false;
    }

    private ActiveRects Panels() => new(scrollView.content!);

    private bool Horizontal => scrollView.horizontal || !scrollView.vertical;

    /// <summary>How far the content must move so the panel's centre sits at the viewport's centre.</summary>
    private float Distance(RectTransform panel)
    {
        var s = scrollView;
        var content = s.content!;
        var centerInContent = Vector2.Transform(panel.rect.center, panel.localMatrix);
        var centerInView = Vector2.Transform(centerInContent, content.localMatrix);
        var viewCenter = s.viewRect.rect.center;
        return Horizontal ? viewCenter.X - centerInView.X : viewCenter.Y - centerInView.Y;
    }

    protected internal override void LateUpdate()
    {
        var s = scrollView;
        if (s.content == null) return;
        var panels = Panels();
        int count = panels.Count;
        if (count == 0) return;
        if (s.isDragging)
        {
            _target = -1;
            _settled = false;
            return;
        }
        float speed = Horizontal ? MathF.Abs(s.velocity.X) : MathF.Abs(s.velocity.Y);
        if (_target < 0)
        {
            if (speed >= snapSpeed) { _settled = false; return; }
            if (_settled) return;
            // Slow enough: pick the nearest panel and glide there.
            int best = 0, i = 0;
            float bestDistance = float.MaxValue;
            foreach (var panel in panels)
            {
                float d = MathF.Abs(Distance(panel));
                if (d < bestDistance) { bestDistance = d; best = i; }
                i++;
            }
            _target = best;
            _current = best;
        }
        else if (speed >= snapSpeed)
        {
            // Pushed again (a spin): coast first.
            _target = -1;
            _settled = false;
            return;
        }
        s.StopMovement();
        if (_target >= count) _target = count - 1;
        float remaining = Distance(panels.At(_target)!);
        float dt = Time.unscaledDeltaTime;
        float k = 1f - MathF.Pow(1f - Math.Clamp(glide, 0.01f, 1f), dt * 60f);
        float step = MathF.Abs(remaining) < 0.5f ? remaining : remaining * k;
        var p = s.content.anchoredPosition;
        if (Horizontal) p.X += step; else p.Y += step;
        s.content.anchoredPosition = p;
        if (MathF.Abs(remaining - step) < 0.001f)
        {
            int index = _target;
            _target = -1;
            _settled = true;
            onPanelSelected.Invoke(index);
        }
    }
}
