/*
 * Translates window key codes to engine keys through one table, built when the type is
 * initialised. A key's position in Pairs is its identity for InputPoller: IndexOf turns a pressed
 * code into a position, and the poller's held-state array has one slot for each pair.
 */
using Raylib_cs;
using Stage.Input;

namespace Stage.Raylib.Input;

/// <summary>Which window keys stand for which engine keys. Keys the engine does not name are ignored.</summary>
internal static class KeyMap
{
    /// <summary>Every mapped pair; the keypad's Enter counts as Enter.</summary>
    public static readonly (KeyboardKey Window, Key Engine)[] Pairs = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        // The same offset is added to both enums, so the letters must run without gaps in each: i
        // = 2 pairs A + 2 with A + 2. The digits and function keys below follow the same rule.
        for (var i = 0; i < 26; i++) pairs.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) pairs.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // The loops fill positions 0 to 47, so Enter lands at 49 and the keypad's Enter at 50.
        // Each has its own held state, though both report Key.Enter.
        pairs.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        ]);
        return [.. pairs];
    }

    /// <summary>The index in <see cref="Pairs"/> of a window key code, or -1 when the engine does not name it.</summary>
    public static int IndexOf(int windowKey)
    {
        // The first match wins, so a window key listed twice would only ever give its first
        // position.
        for (var i = 0; i < Pairs.Length; i++)
            if ((int)Pairs[i].Window == windowKey) return i;
        return -1;
    }
}
