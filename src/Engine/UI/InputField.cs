using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

// The input facade shares its folder's name; inside the engine the bare name would mean the namespace.
using Input = Sinkhole.Engine.Input.Input;

/// <summary>
/// A one-line text entry. A tap focuses it; while focused it takes the text the host reports as typed,
/// inserts it at the caret (up to <see cref="characterLimit"/> text elements, 0 for none), and handles
/// Backspace, Delete, the arrows, Home and End, each acting on a whole text element (an emoji or an accented
/// letter is one). It only ever holds well-formed text: lone surrogates, control characters and bidirectional
/// overrides are dropped from whatever is typed or set, so nothing it hands on can break a font or a save. Enter ends the edit; Escape ends it and restores the text it
/// had when focused; tapping elsewhere ends it too. Every change is told to
/// <see cref="onValueChanged"/>; the end of an edit to <see cref="onEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private string _text = "";
    [SerializeField] private int _characterLimit;
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>A thin image moved to the caret while focused (optional).</summary>
    public Image? caret;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    [NonSerialized] private bool _focused;
    [NonSerialized] private int _caret;
    [NonSerialized] private string _textAtFocus = "";

    public bool isFocused => _focused;

    /// <summary>The caret as an index into <see cref="text"/>; always on a text-element boundary.</summary>
    public int caretPosition
    {
        get => TextElements.SnapBack(_text, _caret);
        set => _caret = TextElements.SnapBack(_text, value);
    }

    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && TextElements.Count(_text) > _characterLimit) text = TextElements.Truncate(_text, _characterLimit);
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value = Limit(TextElements.Clean(value));
        if (value == _text) { Refresh(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        _text = Limit(TextElements.Clean(_text));
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) EndEdit(restore: false);
    }

    public void OnPointerClick(PointerEventData e) { }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        if (_focused) return;
        _focused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        Refresh();
    }

    public void OnDeselect()
    {
        if (_focused) EndEdit(restore: false);
    }

    /// <summary>Focuses the field from code, as a tap would.</summary>
    public void ActivateInputField() => world.GetSystem<EventSystem>().SetSelected(this);

    public void DeactivateInputField()
    {
        var es = world.GetSystem<EventSystem>();
        if (ReferenceEquals(es.currentSelected, this)) es.SetSelected(null);
        else if (_focused) EndEdit(restore: false);
    }

    private void EndEdit(bool restore)
    {
        _focused = false;
        if (restore) SetText(_textAtFocus, notify: true);
        Refresh();
        onEndEdit.Invoke(_text);
    }

    protected internal override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.inputString;
        if (typed.Length > 0) Insert(typed);
        if (Input.GetKeyRepeat(Key.Backspace) && caretPosition > 0)
        {
            int c = caretPosition;
            int from = TextElements.PreviousBoundary(_text, c);
            _caret = from;
            SetText(_text.Remove(from, c - from), notify: true);
        }
        if (Input.GetKeyRepeat(Key.Delete) && caretPosition < _text.Length)
        {
            int c = caretPosition;
            SetText(_text.Remove(c, TextElements.NextBoundary(_text, c) - c), notify: true);
        }
        if (Input.GetKeyRepeat(Key.LeftArrow)) caretPosition = TextElements.PreviousBoundary(_text, caretPosition);
        if (Input.GetKeyRepeat(Key.RightArrow)) caretPosition = TextElements.NextBoundary(_text, caretPosition);
        if (Input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (Input.GetKeyDown(Key.End)) caretPosition = _text.Length;
        if (Input.GetKeyDown(Key.Enter)) DeactivateInputField();
        else if (Input.GetKeyDown(Key.Escape))
        {
            var es = world.GetSystem<EventSystem>();
            _focused = false; // so the deselect below does not end the edit a second time
            if (ReferenceEquals(es.currentSelected, this)) es.SetSelected(null);
            EndEdit(restore: true);
        }
        Refresh();
    }

    private void Insert(string typed)
    {
        typed = TextElements.Clean(typed);
        if (typed.Length == 0) return;
        int c = caretPosition;
        var joined = _text.Insert(c, typed);
        if (_characterLimit > 0 && TextElements.Count(joined) > _characterLimit)
        {
            // Whole elements of what was typed are kept, as many as there is room for.
            int room = _characterLimit - TextElements.Count(_text);
            if (room <= 0) return;
            typed = TextElements.Truncate(typed, room);
            joined = _text.Insert(c, typed);
        }
        _caret = c + typed.Length;
        SetText(joined, notify: true);
    }

    private string Limit(string value) => _characterLimit > 0 ? TextElements.Truncate(value, _characterLimit) : value;

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !_focused;
        if (caret != null)
        {
            caret.enabled = _focused;
            if (_focused && textComponent != null && caret.transform is RectTransform crt && textComponent.transform is RectTransform trt)
            {
                // Left-aligned text: the caret sits after the measured width of what precedes it (measured from
                // the characters, not a copy of them: this runs every frame while the field is focused).
                var measurer = world.GetSystem<UiSystem>().textMeasurer;
                float x = measurer.Measure(_text.AsSpan(0, caretPosition), textComponent.fontSize, textComponent.bold).X;
                var r = trt.rect;
                crt.anchorMin = crt.anchorMax = new Vector2(0f, 0.5f);
                crt.anchoredPosition = new Vector2(MathF.Min(x, r.width), 0f);
            }
        }
    }
}
