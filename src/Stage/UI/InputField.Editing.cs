using System.Numerics;
using Stage.Events;
using Stage.Input;
using Stage.Text;

namespace Stage.UI;

public partial class InputField : IBeginDragHandler, IDragHandler, IPointerClickHandler
{
    private double _blinkStart;
    private InputFieldCaret? _caret;

    /// <summary>True in the lit half of the blink (always right after a key or a click).</summary>
    internal bool CaretLit => CaretBlinkRate <= 0 || (Time.UnscaledTime - _blinkStart) * CaretBlinkRate % 1.0 < 0.5;

    internal int ShownCaret => ToShown(_buffer.Caret);

    internal (int Start, int End) ShownSelection => (ToShown(_buffer.SelectionStart), ToShown(_buffer.SelectionEnd));

    internal bool HasSelection => _buffer.HasSelection;

    protected internal override void Update()
    {
        base.Update();
        if (!_editing) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        // Events in arrival order, so keys and text typed in one frame apply in the order they were made.
        var events = Engine.Input.FrameEvents;
        for (var i = 0; i < events.Count && _editing; i++)
        {
            switch (events[i])
            {
                case TextInput t when !ReadOnly:
                    Edited(_buffer.Insert(t.Text));
                    break;
                case KeyInput { Down: true } k:
                    OnKey(k.Key);
                    break;
            }
        }
        if (_editing) ScrollToCaret();
    }

    /// <summary>A single line longer than its box scrolls so the caret stays in view.</summary>
    private void ScrollToCaret()
    {
        if (_label is not { } label) return;
        if (MultiLine)
        {
            label.ScrollX = 0;
            return;
        }
        var layout = label.Layout;
        var width = label.RectTransform.Rect.Width;
        var line = layout.Lines[0];
        if (line.Width <= width)
        {
            label.ScrollX = 0;
            return;
        }
        var caret = layout.CaretPosition(ShownCaret, out _).X;
        var scroll = label.ScrollX;
        if (caret - scroll > width) scroll = caret - width;
        if (caret - scroll < 0) scroll = caret;
        // Never scroll past the ends of the text.
        label.ScrollX = Math.Clamp(scroll, line.X, Math.Max(line.X + line.Width, caret) - width);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (!_editing) ActivateInputField();
        if (IndexAt(e.Position) is { } index) _buffer.MoveTo(index, extend: Shift);
        ResetBlink();
    }

    /// <summary>The press already focused the field; a click delivered on its own (scripts) focuses it too.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && !_editing && IsInteractable()) ActivateInputField();
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (!_editing || e.Button != PointerButton.Left) return;
        if (IndexAt(e.Position) is { } index) _buffer.MoveTo(index, extend: true);
        ResetBlink();
    }

    private bool Shift => Engine.Input.IsDown(Key.LeftShift) || Engine.Input.IsDown(Key.RightShift);

    // Command on macOS, Control elsewhere: either works.
    private bool Command => Engine.Input.IsDown(Key.LeftControl) || Engine.Input.IsDown(Key.RightControl)
        || Engine.Input.IsDown(Key.LeftSuper) || Engine.Input.IsDown(Key.RightSuper);

    private void OnKey(Key key)
    {
        var shift = Shift;
        var edit = !ReadOnly;
        ResetBlink();
        switch (key)
        {
            case Key.Backspace when edit: Edited(_buffer.Backspace()); break;
            case Key.Delete when edit: Edited(_buffer.Delete()); break;
            case Key.Left: _buffer.MoveLeft(shift); break;
            case Key.Right: _buffer.MoveRight(shift); break;
            case Key.Home: _buffer.Home(shift); break;
            case Key.End: _buffer.End(shift); break;
            case Key.Up or Key.Down when MultiLine: MoveLine(key == Key.Up ? -1 : 1, shift); break;
            case Key.Enter when MultiLine && edit: Edited(_buffer.Insert("\n")); break;
            case Key.Enter when !MultiLine: Submit(); break;
            case Key.Escape: DeactivateInputField(); break;
            case Key.A when Command: _buffer.SelectAll(); break;
            // A password is never copied out.
            case Key.C when Command && ContentType != ContentType.Password: Copy(); break;
            case Key.X when Command && ContentType != ContentType.Password && edit:
                Copy();
                Edited(_buffer.DeleteSelection());
                break;
            case Key.V when Command && edit: Paste(); break;
        }
    }

    private void Submit()
    {
        var text = _buffer.Text;
        DeactivateInputField();
        OnSubmit.Invoke(text);
    }

    private void Copy()
    {
        if (_buffer.HasSelection && Clipboard() is { } clipboard) clipboard.SetText(_buffer.SelectedText);
    }

    private void Paste()
    {
        if (Clipboard()?.GetText() is { Length: > 0 } text) Edited(_buffer.Insert(text));
    }

    private Platform.IClipboard? Clipboard()
    {
        try { return Engine.Platform.Clipboard; }
        catch (InvalidOperationException) { return null; } // no host gives one
    }

    /// <summary>Caret one line up or down, keeping its x as near as the line allows.</summary>
    private void MoveLine(int direction, bool extend)
    {
        if (TextComponent is not { } label) return;
        var layout = label.Layout;
        var at = layout.CaretPosition(ShownCaret, out var line);
        var target = line + direction;
        if (target < 0) { _buffer.Home(extend); return; }
        if (target >= layout.Lines.Length) { _buffer.End(extend); return; }
        _buffer.MoveTo(FromShown(layout.SourceIndexAt(new Vector2(at.X, layout.Lines[target].Baseline))), extend);
    }

    /// <summary>The text index under a UI screen point, or null when the label is missing.</summary>
    private int? IndexAt(Vector2 screen)
    {
        if (TextComponent is not { } label || !label.RectTransform.ScreenPointToLocal(screen, out var local)) return null;
        var rect = label.RectTransform.Rect;
        return FromShown(label.Layout.SourceIndexAt(local - new Vector2(rect.XMin - label.ScrollX, rect.YMax)));
    }

    /// <summary>A text index as an index into what is shown (a password shows one mask character per character).</summary>
    private int ToShown(int index) =>
        ContentType == ContentType.Password ? InputBuffer.CountCodePoints(_buffer.Text.AsSpan(0, Math.Min(index, _buffer.Text.Length))) : index;

    private int FromShown(int shown)
    {
        if (ContentType != ContentType.Password) return shown;
        var text = _buffer.Text;
        var i = 0;
        for (var n = 0; n < shown && i < text.Length; n++) i += char.IsSurrogatePair(text, i) ? 2 : 1;
        return i;
    }

    private void ResetBlink() => _blinkStart = Time.UnscaledTime;

    /// <summary>The caret and selection are drawn by a graphic on a child of the label, so they are drawn over it.</summary>
    private void EnsureCaret()
    {
        if (TextComponent is not { } label || (_caret is { IsDestroyed: false } c && c.Transform.Parent == label.Transform)) return;
        var o = new SceneObject("Caret");
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(label.Transform, false);
        rt.Stretch();
        _caret = o.AddComponent<InputFieldCaret>();
        _caret.Field = this;
        _caret.RaycastTarget = false;
    }
}
