/*
 * Answers InputPoller's questions with direct Raylib calls and keeps no state. Reading a pressed
 * key or typed character removes it from Raylib's queue, so a second reader would take input from
 * the poller.
 */
using System.Numerics;
using Raylib_cs;
using Stage.Input;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib.Input;

/// <summary>The open window's devices, read through Raylib. Main thread only.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    public int NextPressedKey() => RL.GetKeyPressed();

    public bool IsKeyDown(int windowKey) => RL.IsKeyDown((KeyboardKey)windowKey);

    public bool IsKeyRepeated(int windowKey) => RL.IsKeyPressedRepeat((KeyboardKey)windowKey);

    public int NextChar() => RL.GetCharPressed();

    public Vector2 PointerPosition => RL.GetMousePosition();

    /// <summary>
    /// A button without its own arm reads as the left one.
    /// </summary>
    public bool IsButtonDown(PointerButton button) => RL.IsMouseButtonDown(button switch
    {
        PointerButton.Right => MouseButton.Right,
        PointerButton.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    });

    public Vector2 Wheel => RL.GetMouseWheelMoveV();
}
