namespace OrvFramework;

/// <summary>
/// The finger-event bridge below the event component. Touch gestures arrive through the engine's
/// pointer events on the widgets themselves, so the bridge forwards nothing and the finger ids of
/// <see cref="SysEventId"/> have no dispatcher.
/// </summary>
public sealed class FingerEvent : OrvOtherComponent
{
}
