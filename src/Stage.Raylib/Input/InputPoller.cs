using System.Numerics;
using System.Text;
using Stage.Input;

namespace Stage.Raylib.Input;

/// <summary>What the window reports about its devices since the last poll.</summary>
internal interface IRawInput
{
    /// <summary>The next key pressed since the last poll, as a window key code; 0 when none is left.</summary>
    int NextPressedKey();

    bool IsKeyDown(int windowKey);

    /// <summary>True when the OS repeated the held key since the last poll.</summary>
    bool IsKeyRepeated(int windowKey);

    /// <summary>The next typed character (a Unicode code point); 0 when none is left.</summary>
    int NextChar();

    /// <summary>Pointer position in window units (logical pixels, origin top left).</summary>
    Vector2 PointerPosition { get; }

    bool IsButtonDown(PointerButton button);

    /// <summary>Wheel movement since the last poll; positive Y scrolls up.</summary>
    Vector2 Wheel { get; }
}

/// <summary>
/// Turns the window's device state into engine input events, once per frame: only changes are
/// queued, and a key pressed and released between two polls still arrives as a press and a release.
/// </summary>
internal sealed class InputPoller(IRawInput raw)
{
    private static readonly PointerButton[] _buttons = [PointerButton.Left, PointerButton.Right, PointerButton.Middle];

    private readonly bool[] _keyHeld = new bool[KeyMap.Pairs.Length];
    private readonly bool[] _buttonHeld = new bool[_buttons.Length];
    private readonly StringBuilder _typed = new();
    private Vector2? _pointer;

    /// <summary>Queues what changed; <paramref name="pixelScale"/> turns window units into drawable pixels.</summary>
    public void Poll(InputSystem input, float pixelScale)
    {
        PollKeys(input);
        PollText(input);
        PollPointer(input, pixelScale);
    }

    private void PollKeys(InputSystem input)
    {
        // Presses first: a tap shorter than a frame shows only here, not in the held state.
        for (var code = raw.NextPressedKey(); code != 0; code = raw.NextPressedKey())
        {
            var i = KeyMap.IndexOf(code);
            if (i < 0 || _keyHeld[i]) continue;
            _keyHeld[i] = true;
            input.Enqueue(new KeyInput(KeyMap.Pairs[i].Engine, true));
        }
        for (var i = 0; i < KeyMap.Pairs.Length; i++)
        {
            var down = raw.IsKeyDown((int)KeyMap.Pairs[i].Window);
            // A repeat of a held key is another key-down, so held backspace and arrows keep editing.
            if (down && _keyHeld[i] && raw.IsKeyRepeated((int)KeyMap.Pairs[i].Window))
                input.Enqueue(new KeyInput(KeyMap.Pairs[i].Engine, true));
            if (down == _keyHeld[i]) continue;
            _keyHeld[i] = down;
            input.Enqueue(new KeyInput(KeyMap.Pairs[i].Engine, down));
        }
    }

    private void PollText(InputSystem input)
    {
        _typed.Clear();
        for (var c = raw.NextChar(); c != 0; c = raw.NextChar())
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) input.Enqueue(new TextInput(_typed.ToString()));
    }

    private void PollPointer(InputSystem input, float pixelScale)
    {
        var position = raw.PointerPosition * pixelScale;
        if (_pointer != position)
        {
            _pointer = position;
            input.Enqueue(new PointerMove(position));
        }
        for (var i = 0; i < _buttons.Length; i++)
        {
            var down = raw.IsButtonDown(_buttons[i]);
            if (down == _buttonHeld[i]) continue;
            _buttonHeld[i] = down;
            input.Enqueue(new PointerButtonInput(position, _buttons[i], down));
        }
        var wheel = raw.Wheel;
        if (wheel != Vector2.Zero) input.Enqueue(new ScrollInput(wheel));
    }
}
