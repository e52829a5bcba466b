using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill (its right
/// anchor follows the value) and a handle. A finger sets it by pressing or dragging along the
/// slider (left is the minimum). Setting the value clamps it (and rounds it with
/// <see cref="wholeNumbers"/>) and tells <see cref="onValueChanged"/> when it changed.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private float _value;
    [SerializeField] private bool _wholeNumbers;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    public float minValue { get => _minValue; set { if (float.IsFinite(value)) { _minValue = value; Set(_value, true); } } }
    public float maxValue { get => _maxValue; set { if (float.IsFinite(value)) { _maxValue = value; Set(_value, true); } } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>0..1 along the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float old = _value;
        _value = Clamp(v);
        UpdateVisuals();
        if (notify && old != _value) onValueChanged.Invoke(_value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(t, 1f);
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(t, 0f);
            handleRect.anchorMax = new Vector2(t, 1f);
            handleRect.anchoredPosition = new Vector2(0f, handleRect.anchoredPosition.Y);
        }
    }

    /// <summary>The area the value runs across: the fill's parent when there is a fill, else the slider itself.</summary>
    private RectTransform Track => fillRect != null && fillRect.parent is RectTransform p ? p : rectTransform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        FollowPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) => FollowPointer(e);
    public void OnDrag(PointerEventData e) => FollowPointer(e);

    private void FollowPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var track = Track;
        if (!track.ScreenToLocal(e.position, out var local)) return;
        var r = track.rect;
        if (r.width <= 0f) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }
}
