using System.Collections.Concurrent;
using System.Numerics;

namespace Stage.Input;

/// <summary>
/// Queued device input and the per-frame state made from it: keys held, pressed and released this
/// frame, text typed this frame, the pointer. Events may be queued from any thread.
/// </summary>
public sealed class InputSystem : ILoopSystem
{
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<InputEvent> _frameEvents = new();
    private string _typed = "";

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    /// <summary>Events drained at the start of this frame, in arrival order (for the event system).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    public bool IsDown(Key key) => _held[(int)key];

    public bool WasPressedThisFrame(Key key) => _pressed[(int)key];

    public bool WasReleasedThisFrame(Key key) => _released[(int)key];

    /// <summary>All text typed this frame.</summary>
    public string TypedText => _typed;

    /// <summary>Last known pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool IsButtonDown(PointerButton button) => _buttons[(int)button];

    void ILoopSystem.Run(Engine engine)
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _frameEvents.Clear();
        _typed = "";
        while (_queue.TryDequeue(out var e))
        {
            _frameEvents.Add(e);
            switch (e)
            {
                case KeyInput k:
                    if (k.Down && !_held[(int)k.Key]) _pressed[(int)k.Key] = true;
                    if (!k.Down && _held[(int)k.Key]) _released[(int)k.Key] = true;
                    _held[(int)k.Key] = k.Down;
                    break;
                case TextInput t:
                    _typed += t.Text;
                    break;
                case PointerMove m:
                    PointerPosition = m.Position;
                    break;
                case PointerButtonInput b:
                    PointerPosition = b.Position;
                    _buttons[(int)b.Button] = b.Down;
                    break;
            }
        }
    }
}
