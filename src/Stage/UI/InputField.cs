using Stage.Events;
using Stage.Text;

namespace Stage.UI;

/// <summary>
/// A text box the user types into. It edits while it has the keyboard focus of the event system
/// (a click on it gives it; a click elsewhere, Enter or Escape takes it away) and shows its text
/// through <see cref="TextComponent"/> (masked for passwords) with a blinking caret and the
/// selection; <see cref="Placeholder"/> shows while it is empty. Typed and pasted text (composed
/// CJK included) passes the content type and the character limit. Reading it as a view
/// (<see cref="ITextView"/>) gives what is shown, so a password never leaves it in the clear.
/// </summary>
public partial class InputField : Selectable, ITextEntry, ITextView, ISelectHandler, IDeselectHandler
{
    private readonly InputBuffer _buffer = new();
    private char _mask = '*';
    private string? _shownFor;
    private string _shown = "";
    private bool _editing;
    private Text? _label;
    private Graphic? _placeholder;

    /// <summary>Raised with the new text after each change, typed or set from code.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (focus lost, Enter, Escape).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in a single-line input, after <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text; its rich text is turned off.</summary>
    public Text? TextComponent
    {
        get => _label;
        set
        {
            _label = value;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty (a hint such as "Phone number").</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>The text. Setting it filters it by the content type, cuts it to the limit and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => _buffer.Text;
        set => SetText(value, notify: true);
    }

    public ContentType ContentType
    {
        get => _buffer.ContentType;
        set
        {
            _buffer.ContentType = value;
            _shownFor = null;
            SetText(_buffer.Text, notify: true);
            UpdateDisplay();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _buffer.CharacterLimit;
        set
        {
            _buffer.CharacterLimit = value;
            SetText(_buffer.Text, notify: true);
        }
    }

    /// <summary>Enter types a line break instead of submitting; pasted line breaks are kept.</summary>
    public bool MultiLine
    {
        get => _buffer.MultiLine;
        set => _buffer.MultiLine = value;
    }

    /// <summary>The character a password shows for each of its characters ('*' or '•').</summary>
    public char MaskCharacter
    {
        get => _mask;
        set
        {
            _mask = value;
            _shownFor = null;
            UpdateDisplay();
        }
    }

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it lit.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in units.</summary>
    public float CaretWidth { get; set; } = 2f;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Drawn over selected text; keep it translucent.</summary>
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.6f);

    /// <summary>True while the input has the focus and takes keys.</summary>
    public bool IsFocused => _editing;

    /// <summary>The caret as a UTF-16 index into <see cref="Text"/>; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _buffer.Caret;
        set => _buffer.MoveTo(value, extend: false);
    }

    /// <summary>The selected range of <see cref="Text"/> (start inclusive, end exclusive); equal when nothing is selected.</summary>
    public (int Start, int End) Selection => (_buffer.SelectionStart, _buffer.SelectionEnd);

    string ITextView.Text => _buffer.ContentType == ContentType.Password ? Shown : _buffer.Text;

    /// <summary>What the label shows: the text, or its mask.</summary>
    internal string Shown
    {
        get
        {
            if (!ReferenceEquals(_shownFor, _buffer.Text))
            {
                _shownFor = _buffer.Text;
                _shown = _buffer.ContentType == ContentType.Password
                    ? new string(_mask, InputBuffer.CountCodePoints(_buffer.Text)) : _buffer.Text;
            }
            return _shown;
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string? text) => SetText(text, notify: false);

    /// <summary>Selects all the text, as if typed over and replaced (scripts and tests); ignored with a warning when the input takes no typing.</summary>
    public void TypeReplacing(string text)
    {
        if (!IsInteractable() || ReadOnly)
        {
            Engine.Log.Warning($"'{SceneObject.Path}' takes no typing (not interactable or read only).");
            return;
        }
        _buffer.SelectAll();
        Edited(_buffer.Insert(text ?? ""));
    }

    public void SelectAll() => _buffer.SelectAll();

    /// <summary>Gives this input the keyboard focus, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (Engine.EventSystem.Selected != SceneObject) Engine.EventSystem.SetSelected(SceneObject);
        if (!_editing) BeginEdit();
    }

    /// <summary>Takes the focus away, ending the edit.</summary>
    public void DeactivateInputField()
    {
        if (Engine.EventSystem.Selected == SceneObject) Engine.EventSystem.SetSelected(null);
        if (_editing) EndEdit();
    }

    public void OnSelect()
    {
        if (IsInteractable() && !_editing) BeginEdit();
    }

    public void OnDeselect()
    {
        if (_editing) EndEdit();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void BeginEdit()
    {
        _editing = true;
        _buffer.End(extend: false);
        ResetBlink();
        EnsureCaret();
    }

    private void EndEdit()
    {
        _editing = false;
        // An input at rest shows the start of its text.
        if (_label is { } label) label.ScrollX = 0;
        _buffer.MoveTo(_buffer.Caret, extend: false);
        OnEndEdit.Invoke(_buffer.Text);
    }

    private void SetText(string? text, bool notify)
    {
        if (!_buffer.SetText(text)) return;
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(_buffer.Text);
    }

    private void Edited(bool changed)
    {
        ResetBlink();
        if (!changed) return;
        UpdateDisplay();
        OnValueChanged.Invoke(_buffer.Text);
    }

    private void UpdateDisplay()
    {
        if (_label is { } label)
        {
            label.RichText = false;
            label.Content = Shown;
        }
        if (_placeholder is { } p) p.Enabled = _buffer.Text.Length == 0;
    }
}
