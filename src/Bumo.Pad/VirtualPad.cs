using Bumo.Pad.Protocol;
using Bumo.Pad.Rhythm;
using Bumo.Pad.Sound;
using Stage;
using Stage.Audio;
using Stage.Ble;

namespace Bumo.Pad;

/// <summary>
/// The virtual practice pad: a peripheral on the simulated air that behaves as the device. It takes
/// control and setting frames, runs its own metronome and judge, and notifies a report after every
/// beat; in class mode every stroke is a beat frame. Its own keys (start/stop, tempo) send frames
/// too. Settings and counters live here; a central learns them only from frames. The metronome and
/// judge run on the mix as heard (<see cref="Clock"/>), so a stroke on a click as the sound card
/// plays it is on the grid, however late the card starts and however much it buffers. Main thread only.
/// </summary>
public sealed class VirtualPad : VirtualPeripheral, ILoopSystem
{
    public const string DefaultName = "Bumo Virtual Pad";

    private readonly PlaybackClock _clock;
    private readonly List<MetronomeEvent> _events = new();
    private readonly PriorityQueue<(double Time, int Force), (double, long)> _pendingStrikes = new();
    private long _strikeSeq;
    private int _classStrokes;
    private double _lastClassStroke = double.NaN;
    private ClickTrack? _clickSound;
    private double _startTime;
    private long _startFrame;

    public VirtualPad(Engine engine, string name = DefaultName)
        : base(name, [CreateService()])
    {
        Engine = engine;
        _clock = engine.Audio.Playback;
        AdvertisedServices = [PadProtocol.ServiceUuid];
        engine.AddSystem(LoopPhase.Input, this);
        Metronome.BeatLaidOut += ScheduleClick;
        ClickSound = new ClickTrack(ClickSynth.Create(accent: true), ClickSynth.Create(accent: false));
    }

    /// <summary>The metronome's sound in the engine's mix; null plays none. Setting it adds it to the mixer.</summary>
    public ClickTrack? ClickSound
    {
        get => _clickSound;
        set
        {
            if (_clickSound is not null) Engine.Audio.RemoveGenerator(_clickSound);
            _clickSound = value;
            if (value is not null) Engine.Audio.AddGenerator(value);
        }
    }

    public Engine Engine { get; }

    /// <summary>The pad's time base: the engine's mix as heard. Beat, click and stroke times of the metronome are on it.</summary>
    public PlaybackClock Clock => _clock;

    public PadMetronome Metronome { get; } = new();

    public bool MetronomeMode { get; private set; }

    public bool ClassMode { get; private set; }

    /// <summary>False while switched off: not advertising, no links.</summary>
    public bool PoweredOn { get; private set; } = true;

    /// <summary>A metronome click: beat number within the bar (1 = accented) and its time on the pad clock, when it is heard.</summary>
    public event Action<int, bool, double>? Clicked;

    /// <summary>Every stroke, at its time on the pad clock, and how it was judged (<see cref="Verdict.Ignored"/> outside any window or when not running).</summary>
    public event Action<double, Verdict>? Struck;

    /// <summary>Every frame the pad sends.</summary>
    public event Action<byte[]>? FrameSent;

    /// <summary>Every frame written to the pad, as it arrived.</summary>
    public event Action<byte[]>? FrameReceived;

    /// <summary>A stroke on the pad now.</summary>
    public void Strike(int force = 100) => StrikeAt(Engine.Time.UnscaledTime, force);

    /// <summary>A stroke made at unscaled engine time <paramref name="time"/>; judged, on the pad clock, when the engine reaches it.</summary>
    public void StrikeAt(double time, int force = 100)
    {
        _pendingStrikes.Enqueue((time, force), (time, _strikeSeq++));
        // Made at its moment, not when the pad next runs in a frame, so its frame leaves on time.
        Engine.Scheduler.At(time, () => MakeStrikes(time));
    }

    /// <summary>The pad's own start/stop key.</summary>
    public void PressStartStop()
    {
        if (!PoweredOn) return;
        var starting = !Metronome.Running;
        ApplyControl(starting ? PadProtocol.MetronomeStart : PadProtocol.MetronomeStop);
        Send(PadProtocol.Control(starting ? PadProtocol.MetronomeStart : PadProtocol.MetronomeStop));
    }

    /// <summary>The pad's own tempo keys: changes the tempo by <paramref name="delta"/> and reports the settings.</summary>
    public void ChangeTempo(int delta) => SetTempo(Metronome.Bpm + delta);

    /// <summary>Sets the tempo on the pad itself (clamped to 1..255) and reports the settings.</summary>
    public void SetTempo(int bpm)
    {
        if (!PoweredOn) return;
        Metronome.Configure(Metronome.Meter, Metronome.Note, Math.Clamp(bpm, PadProtocol.MinBpm, PadProtocol.MaxBpm));
        Send(PadProtocol.Settings(Metronome.Meter, Metronome.Note, Metronome.Bpm));
    }

    /// <summary>Switches the pad off (links drop, advertising stops) or on again.</summary>
    public void SetPower(bool on)
    {
        if (on == PoweredOn) return;
        PoweredOn = on;
        Advertising = on;
        if (on) return;
        Metronome.Stop();
        _clickSound?.Cancel();
        MetronomeMode = ClassMode = false;
        _pendingStrikes.Clear();
        DropConnection();
    }

    protected override void OnWrite(GattCharacteristic characteristic, byte[] data)
    {
        if (!PoweredOn) return;
        FrameReceived?.Invoke(data);
        if (data.Length < 2) return;
        switch (data[0])
        {
            case PadProtocol.ControlFrame:
                ApplyControl(data[1]);
                break;
            case PadProtocol.SettingFrame when data.Length >= 4:
                // A tempo byte of 0 cannot run; the other settings still apply.
                Metronome.Configure(data[1], data[2], data[3]);
                break;
        }
    }

    protected override void OnDisconnected(SimulatedCentral central)
    {
        // Like the device: losing the phone stops the practice.
        if (ConnectedCentrals.Count > 0) return;
        Metronome.Stop();
        _clickSound?.Cancel();
    }

    private void ApplyControl(byte control)
    {
        switch (control)
        {
            case PadProtocol.ClassModeStart: ClassMode = true; Metronome.Stop(); break;
            case PadProtocol.ClassModeStop: ClassMode = false; break;
            case PadProtocol.MetronomeEnter: MetronomeMode = true; ClassMode = false; break;
            case PadProtocol.MetronomeExit: MetronomeMode = false; Metronome.Stop(); break;
            case PadProtocol.MetronomeStart: MetronomeMode = true; ClassMode = false; StartMetronome(); break;
            case PadProtocol.MetronomeStop: Metronome.Stop(); break;
        }
        if (!Metronome.Running) _clickSound?.Cancel();
    }

    private void StartMetronome()
    {
        _clickSound?.Cancel();
        var now = _clock.CurrentTime;
        // A sound card's mix runs ahead of what is heard, and may be mixing a block now: the first
        // click goes where it can still be placed, so it is heard when the grid says.
        var mixed = _clock.MixedUpTo;
        _startTime = mixed > now ? mixed + Engine.Audio.LargestBlock / (double)AudioMixer.SampleRate : now;
        // Clicks are placed on the mixer's frame grid from here, so their spacing is exact.
        _startFrame = _clock.FrameAt(_startTime);
        Metronome.Start(_startTime);
    }

    private void ScheduleClick(double beatStart, int beatNumber) =>
        _clickSound?.Schedule(_startFrame + (long)Math.Round((beatStart - _startTime) * AudioMixer.SampleRate), beatNumber == 1);

    void ILoopSystem.Run(Engine engine)
    {
        MakeStrikes(engine.Time.UnscaledTime);
        Metronome.Advance(_clock.CurrentTime, _events);
        Flush();
    }

    private void MakeStrikes(double upTo)
    {
        while (_pendingStrikes.TryPeek(out var s, out _) && s.Time <= upTo)
        {
            _pendingStrikes.Dequeue();
            var heard = _clock.TimeAt(s.Time);
            Metronome.Advance(heard, _events);
            Flush();
            Judge(heard, s.Time, s.Force);
        }
    }

    /// <summary>Judges a stroke at <paramref name="time"/> on the pad clock, made at unscaled engine time <paramref name="madeAt"/>.</summary>
    private void Judge(double time, double madeAt, int force)
    {
        if (!PoweredOn) return;
        if (ClassMode)
        {
            _classStrokes++;
            // A stroke goes out the moment it is made, not at the frame that noticed it, as the device's own would.
            Send([PadProtocol.BeatFrame, 1, (byte)(_classStrokes % 256), (byte)Math.Clamp(force, 0, 255), ClassSpeed(time)], madeAt);
            Struck?.Invoke(time, Verdict.Ignored);
            return;
        }
        var verdict = Metronome.Strike(time);
        Struck?.Invoke(time, verdict);
    }

    /// <summary>How the gap since the last class-mode stroke compares with one beat: 1 slow, 2 right, 3 fast, 4 timed out.</summary>
    private byte ClassSpeed(double time)
    {
        var gap = time - _lastClassStroke;
        _lastClassStroke = time;
        var beat = Metronome.BeatLength;
        if (double.IsNaN(gap) || gap > 2 * beat) return 4;
        if (gap > 1.15 * beat) return 1;
        return gap < 0.85 * beat ? (byte)3 : (byte)2;
    }

    private void Flush()
    {
        foreach (var e in _events)
        {
            if (e.Kind == MetronomeEventKind.Click) Clicked?.Invoke(e.BeatNumber, e.Accent, e.Time);
            else Send(e.Frame!);
        }
        _events.Clear();
    }

    private void Send(byte[] frame, double? madeAt = null)
    {
        FrameSent?.Invoke(frame);
        Notify(PadProtocol.NotifyUuid, frame, madeAt);
    }

    private static GattService CreateService() => new(PadProtocol.ServiceUuid,
        new GattCharacteristic(PadProtocol.WriteUuid, GattProperties.Write | GattProperties.WriteWithoutResponse),
        new GattCharacteristic(PadProtocol.NotifyUuid, GattProperties.Notify),
        new GattCharacteristic(PadProtocol.InfoUuid, GattProperties.Read));
}
