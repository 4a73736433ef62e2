using System.Text;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>
/// A one-line text box: a press focuses it (a press elsewhere blurs it), then typing, paste, Backspace,
/// Delete, arrows and Home/End (with Shift to select), Ctrl+A, and Enter to submit. The caret blinks on
/// unscaled time, so it blinks in a paused game too. Editing goes by text elements (what a reader sees
/// as one character: an emoji, a letter with its accents), so nothing is ever cut in half.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private bool _focused;
    private float _blinkStart;
    private InputCaret? _caret;
    private readonly StringBuilder _edit = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent
    {
        get;
        set
        {
            field = value;
            AttachCaret();
            UpdateLabel();
        }
    }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? placeholder
    {
        get;
        set
        {
            field = value;
            UpdateLabel();
        }
    }

    /// <summary>The most characters (text elements) the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 3f;

    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>Called with the text after every change.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Called with the text when Enter is pressed.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Called with the text when editing ends (Enter, Escape, or focus moving elsewhere).</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => _focused;

    /// <summary>Caret index in UTF-16 units, always between two text elements: the caret sits before the character of this index.</summary>
    public int caretPosition { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int selectionAnchorPosition { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    internal bool CaretVisible
    {
        get
        {
            if (caretBlinkRate <= 0f) return true;
            float t = (Time.unscaledTime - _blinkStart) * caretBlinkRate;
            return t - MathF.Floor(t) < 0.5f;
        }
    }

    private void SetText(string value, bool notify)
    {
        value = TextElements.WholeCodePoints(value);
        if (characterLimit > 0 && value.Length > characterLimit) value = TextElements.Take(value, characterLimit);
        bool changed = value != _text;
        _text = value;
        caretPosition = TextElements.Snap(_text, caretPosition);
        selectionAnchorPosition = TextElements.Snap(_text, selectionAnchorPosition);
        UpdateLabel();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        base.Awake();
        AttachCaret();
        UpdateLabel();
    }

    private void AttachCaret()
    {
        if (textComponent is null || _caret.IsAlive() && ReferenceEquals(_caret!.transform.parent, textComponent.transform)) return;
        var go = GameObject.Create<RectTransform>("Caret", textComponent.transform);
        ((RectTransform)go.transform).Stretch();
        _caret = go.AddComponent<InputCaret>();
        _caret.raycastTarget = false;
        _caret.Field = this;
    }

    private void UpdateLabel()
    {
        if (textComponent is not null) textComponent.text = _text;
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }

    /// <summary>Takes the keyboard focus, with the caret at the end.</summary>
    public void ActivateInputField() => EventSystem.Ensure(gameObject.Context).SetSelectedGameObject(gameObject);

    /// <summary>Gives the keyboard focus up, ending the edit.</summary>
    public void DeactivateInputField()
    {
        var system = EventSystem.current;
        if (system is not null && ReferenceEquals(system.currentSelectedGameObject, gameObject)) system.SetSelectedGameObject(null);
        else EndEdit();
    }

    public void OnSelect()
    {
        if (!IsInteractable() || _focused) return;
        _focused = true;
        caretPosition = selectionAnchorPosition = _text.Length;
        _blinkStart = Time.unscaledTime;
    }

    public void OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        selectionAnchorPosition = caretPosition;
        onEndEdit.Invoke(_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || textComponent is null) return;
        // The event system focuses the field before this call, so the caret can go where the press was.
        var local = textComponent.transform.InverseTransformPoint(eventData.position);
        caretPosition = selectionAnchorPosition = TextElements.Snap(_text, textComponent.CharIndexAt(local));
        _blinkStart = Time.unscaledTime;
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = gameObject.Context.Input;
        bool shift = input.IsDown(InputKey.Shift);
        bool ctrl = input.IsDown(InputKey.Control);
        bool edited = false, moved = false;

        if (ctrl && input.IsPressed(InputKey.A))
        {
            selectionAnchorPosition = 0;
            caretPosition = _text.Length;
            moved = true;
        }
        if (input.PastedText is { Length: > 0 } pasted) edited |= Insert(pasted);
        if (input.TypedChars.Count > 0 && !ctrl)
        {
            _edit.Clear();
            foreach (char c in input.TypedChars) if (!char.IsControl(c)) _edit.Append(c);
            if (_edit.Length > 0) edited |= Insert(_edit.ToString());
        }
        if (input.IsPressed(InputKey.Backspace)) edited |= DeleteSelectionOr(TextElements.Previous(_text, caretPosition), caretPosition);
        if (input.IsPressed(InputKey.Delete)) edited |= DeleteSelectionOr(caretPosition, TextElements.Next(_text, caretPosition));
        if (input.IsPressed(InputKey.Left)) moved |= MoveCaret(HasSelection && !shift ? SelectionStart : TextElements.Previous(_text, caretPosition), shift);
        if (input.IsPressed(InputKey.Right)) moved |= MoveCaret(HasSelection && !shift ? SelectionEnd : TextElements.Next(_text, caretPosition), shift);
        if (input.IsPressed(InputKey.Home)) moved |= MoveCaret(0, shift);
        if (input.IsPressed(InputKey.End)) moved |= MoveCaret(_text.Length, shift);

        if (edited || moved) _blinkStart = Time.unscaledTime;
        if (edited)
        {
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
        if (input.IsPressed(InputKey.Enter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (input.IsPressed(InputKey.Escape)) DeactivateInputField();
    }

    private bool HasSelection => selectionAnchorPosition != caretPosition;
    private int SelectionStart => Math.Min(selectionAnchorPosition, caretPosition);
    private int SelectionEnd => Math.Max(selectionAnchorPosition, caretPosition);

    private bool MoveCaret(int index, bool extend)
    {
        index = TextElements.Snap(_text, index);
        caretPosition = index;
        if (!extend) selectionAnchorPosition = index;
        return true;
    }

    private bool Insert(string s)
    {
        s = TextElements.WholeCodePoints(s);
        int start = SelectionStart, end = SelectionEnd;
        string before = _text[..start], after = _text[end..];
        if (characterLimit > 0 && TextElements.Count(before + s + after) > characterLimit)
        {
            // The most whole text elements of s that fit; a mark that joins its neighbour's element costs nothing.
            int lo = 0, hi = TextElements.Count(s) - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (TextElements.Count(before + TextElements.Take(s, mid) + after) <= characterLimit) lo = mid;
                else hi = mid - 1;
            }
            s = TextElements.Take(s, lo);
            if (s.Length == 0) return false;
        }
        _text = string.Concat(before, s, after);
        int at = start + s.Length; // inside an element when s ends in a letter that the next mark joins
        caretPosition = selectionAnchorPosition = TextElements.Snap(_text, at) == at ? at : TextElements.Next(_text, at);
        return true;
    }

    /// <summary>Deletes the selection, or else the text from <paramref name="start"/> to <paramref name="end"/> (one text element).</summary>
    private bool DeleteSelectionOr(int start, int end)
    {
        if (HasSelection)
        {
            start = SelectionStart;
            end = SelectionEnd;
        }
        else if (start >= end) return false;
        _text = string.Concat(_text.AsSpan(0, start), _text.AsSpan(end));
        caretPosition = selectionAnchorPosition = start;
        return true;
    }
}
