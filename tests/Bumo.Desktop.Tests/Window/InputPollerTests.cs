/*
 * Checks how InputPoller turns raw device state into the engine's input events, and that KeyMap
 * covers the engine's keys. A test changes FakeDevices, calls Poll and compares the events of that
 * one frame. The poller and the engine live through a whole test and remember keys, buttons and
 * the pointer's place, so the order of polls matters. The constructor spends the first poll, so
 * its pointer move does not turn up in the tests' results.
 */
using System.Numerics;
using Stage;
using Stage.Input;
using Stage.Raylib.Input;

namespace Bumo.Desktop.Tests.Window;

public sealed class InputPollerTests
{
    /// <summary>Device state set by the test, read the way the window reports it.</summary>
    private sealed class FakeDevices : IRawInput
    {
        /// <summary>
        /// Presses are queued as they happen, while Held is the state at the moment of the poll. A
        /// key can be in one and not in the other, which is how a quick tap looks.
        /// </summary>
        public readonly Queue<int> Pressed = new();
        public readonly HashSet<int> Held = new();
        public readonly Queue<int> Chars = new();
        public readonly HashSet<PointerButton> Buttons = new();

        public Vector2 PointerPosition { get; set; }

        public Vector2 Wheel { get; set; }

        /// <summary>
        /// Zero means the queue is empty; NextChar ends the same way.
        /// </summary>
        public int NextPressedKey() => Pressed.TryDequeue(out var k) ? k : 0;

        public readonly HashSet<int> Repeated = new();

        public bool IsKeyDown(int windowKey) => Held.Contains(windowKey);

        /// <summary>
        /// Asking removes the entry, so one repeat set by a test is reported once.
        /// </summary>
        public bool IsKeyRepeated(int windowKey) => Repeated.Remove(windowKey);

        public int NextChar() => Chars.TryDequeue(out var c) ? c : 0;

        public bool IsButtonDown(PointerButton button) => Buttons.Contains(button);
    }

    private const int CapsLock = 280; // a window key the engine does not name

    /// <summary>
    /// Finds the window's code for an engine key through the map under test; a key missing from the
    /// map throws here.
    /// </summary>
    private static int Code(Key key) => (int)KeyMap.Pairs.First(p => p.Engine == key).Window;

    private readonly FakeDevices _devices = new();
    private readonly InputPoller _poller;
    private readonly Engine _engine = new();

    public InputPollerTests()
    {
        _poller = new InputPoller(_devices);
        Poll(); // the first poll tells the engine where the pointer is
    }

    /// <summary>
    /// The poller hands its events to the engine's input, and Run then makes them the current
    /// frame's events. The list is copied, so a result holds just the events of this poll.
    /// </summary>
    private List<InputEvent> Poll(float scale = 1)
    {
        _poller.Poll(_engine.Input, scale);
        ((ILoopSystem)_engine.Input).Run(_engine);
        return [.. _engine.Input.FrameEvents];
    }

    [Fact]
    public void A_tap_between_two_polls_arrives_as_a_press_and_a_release()
    {
        // Space is queued but not held: it was already up again by the time of the poll. Both
        // events must come from this single poll, and the next one must be empty.
        _devices.Pressed.Enqueue(Code(Key.Space));
        Assert.Equal([new KeyInput(Key.Space, true), new KeyInput(Key.Space, false)], Poll());
        Assert.True(_engine.Input.WasReleasedThisFrame(Key.Space));
        Assert.Empty(Poll());
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_when_let_go()
    {
        _devices.Pressed.Enqueue(Code(Key.F));
        _devices.Held.Add(Code(Key.F));
        Assert.Equal([new KeyInput(Key.F, true)], Poll());
        Assert.Empty(Poll());
        Assert.True(_engine.Input.IsDown(Key.F));
        // A repeat arrives as another key-down event, yet it does not count as pressed this frame,
        // so code asking for fresh presses does not fire again.
        _devices.Repeated.Add(Code(Key.F));
        Assert.Equal([new KeyInput(Key.F, true)], Poll()); // an OS repeat is one more key-down
        Assert.False(_engine.Input.WasPressedThisFrame(Key.F));
        _devices.Held.Clear();
        Assert.Equal([new KeyInput(Key.F, false)], Poll());
    }

    [Fact]
    public void Typed_characters_of_a_frame_arrive_as_one_text_and_keys_the_engine_does_not_name_are_ignored()
    {
        // Characters are fed as whole code points. The drum emoji is one of these but takes two
        // chars in a string, so the poller must not cut it to a single char.
        foreach (var rune in "打鼓 ok🥁".EnumerateRunes()) _devices.Chars.Enqueue(rune.Value);
        _devices.Pressed.Enqueue(CapsLock);
        Assert.Equal([new TextInput("打鼓 ok🥁")], Poll());
    }

    [Fact]
    public void The_first_poll_places_the_pointer()
    {
        // A new poller reports the pointer even though it sits at zero and the engine has already
        // heard that place from the constructor's poller.
        var fresh = new InputPoller(_devices);
        fresh.Poll(_engine.Input, 1);
        ((ILoopSystem)_engine.Input).Run(_engine);
        Assert.Equal([new PointerMove(Vector2.Zero)], _engine.Input.FrameEvents);
    }

    [Fact]
    public void The_pointer_is_reported_in_drawable_pixels_with_its_buttons_and_wheel()
    {
        // With a scale of 2 the position (10, 20) becomes (20, 40) in the move and the button
        // event alike; the wheel's (0, 1) is passed on unscaled.
        _devices.PointerPosition = new Vector2(10, 20);
        _devices.Buttons.Add(PointerButton.Left);
        _devices.Wheel = new Vector2(0, 1);
        Assert.Equal(
            [new PointerMove(new Vector2(20, 40)), new PointerButtonInput(new Vector2(20, 40), PointerButton.Left, true), new ScrollInput(new Vector2(0, 1))],
            Poll(scale: 2));

        _devices.Wheel = Vector2.Zero;
        // The pointer has not moved and the button is still down, so neither is reported again.
        Assert.Empty(Poll(scale: 2));

        _devices.Buttons.Clear();
        Assert.Equal([new PointerButtonInput(new Vector2(20, 40), PointerButton.Left, false)], Poll(scale: 2));
    }

    [Fact]
    public void Every_engine_key_has_a_window_key_and_no_window_key_means_two_things()
    {
        // An engine key may have several window keys, hence Distinct on this side. The next check
        // is the strict one: a window key listed twice would make the distinct count smaller than
        // the number of pairs.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None), KeyMap.Pairs.Select(p => p.Engine).Distinct().Order());
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Window).Distinct().Count());
        Assert.Equal(-1, KeyMap.IndexOf(CapsLock));
    }
}
