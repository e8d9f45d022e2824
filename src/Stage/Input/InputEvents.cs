using System.Numerics;

namespace Stage.Input;

/// <summary>One input event from a device; hosts and tests queue these, the engine drains them once per frame.</summary>
public abstract record InputEvent;

/// <summary>A key went down or up.</summary>
public sealed record KeyInput(Key Key, bool Down) : InputEvent;

/// <summary>Text typed or pasted, already composed (CJK input arrives as whole characters).</summary>
public sealed record TextInput(string Text) : InputEvent;

/// <summary>The pointer moved to <paramref name="Position"/> (screen pixels, origin top left).</summary>
public sealed record PointerMove(Vector2 Position) : InputEvent;

/// <summary>A pointer button went down or up at <paramref name="Position"/>.</summary>
public sealed record PointerButtonInput(Vector2 Position, PointerButton Button, bool Down) : InputEvent;

/// <summary>Wheel scroll at the pointer; positive Y scrolls up.</summary>
public sealed record ScrollInput(Vector2 Delta) : InputEvent;
