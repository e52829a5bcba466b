using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

public enum SliderDirection : byte
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill (its right
/// anchor follows the value) and a handle. A finger sets it by pressing or dragging along the
/// slider, in its <see cref="direction"/> (left to right by default). Setting the value clamps it (and rounds it with
/// <see cref="wholeNumbers"/>) and tells <see cref="onValueChanged"/> when it changed.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private float _value;
    [SerializeField] private bool _wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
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

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect != null)
        {
            float at = Reversed ? 1f - t : t;
            var min = Vector2.Zero;
            var max = Vector2.One;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
            var p = handleRect.anchoredPosition;
            Set(ref p, axis, 0f);
            handleRect.anchoredPosition = p;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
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
        float length = Vertical ? r.height : r.width;
        if (length <= 0f) return;
        float t = Vertical ? (local.Y - r.yMin) / length : (local.X - r.xMin) / length;
        normalizedValue = Reversed ? 1f - t : t;
    }
}
