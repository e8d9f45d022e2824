using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Audio;
using Stage.Input;

namespace OrvFramework;

// A run: the click track, the strokes mapped onto it, the ring and the count, the outcome.
public sealed partial class UICalibrationForm
{
    private const float PulseSeconds = 0.09f;

    private readonly List<double> _arrivals = new();
    private AudioSource? _source;
    private AudioClip? _clip;
    private TrackClock? _clock;
    private CalibrationRun? _run;
    private bool _heard;
    private bool _classMode;
    private double _giveUpAt;

    /// <summary>The click track's time base; read it only after its frame's <see cref="TrackClock.ProcessFrame"/> (this form's Update does that while a run plays).</summary>
    public TrackClock Clock => _clock ??= new TrackClock(Engine.Time, _source);

    /// <summary>True from "BtnStart" until the last click's window has passed (or the screen closes).</summary>
    public bool Running { get; private set; }

    /// <summary>The click times of the current or last run, lead-in first, in track seconds; empty before a run.</summary>
    public IReadOnlyList<double> ClickTimes => _run?.ClickTimes ?? [];

    /// <summary>Strokes of the current or last run that answered a counted click.</summary>
    public int UsableStrokes => _run?.Offsets.Count ?? 0;

    /// <summary>The last finished run's median offset in ms; null before one, or when it had too few usable strokes.</summary>
    public float? MeasuredOffsetMs { get; private set; }

    /// <summary>Starts a run: class mode on the pad, the click track from its start. Nothing while one plays.</summary>
    public void StartRun()
    {
        if (Running || _source is null) return;
        _run = new CalibrationRun();
        _clip ??= CalibrationClicks.Create(_run);
        _source.Loop = false;
        _source.Clip = _clip;
        _source.Play();
        Clock.Source = _source;
        _arrivals.Clear();
        _heard = false;
        // A track that never starts (no free voice) must not hold the screen in a run.
        _giveUpAt = Engine.Time.UnscaledTime + _clip.Length + 2;
        MeasuredOffsetMs = null;
        Running = true;
        if (!_classMode && GameEntry.Bluetooth is { IsConnected: true } link)
        {
            link.MetronomeCtrl(ConrolByte.CtrlClassModeStart, null, true);
            _classMode = true;
        }
        if (BtnStart) BtnStart!.SceneObject.SetActive(false);
        TxtResult.SetText(RunningHint);
        TxtLast.SetText("");
        ShowBeat(0);
    }

    private void OnBeatFrame(byte[]? frame)
    {
        // The frame's arrival, not this frame's time: the clock maps it once it has taken this frame.
        if (Running) _arrivals.Add(GameEntry.Bluetooth.LastFrameTime);
    }

    private void Advance()
    {
        Clock.ProcessFrame();
        _heard |= Clock.IsRunning;
        if (Engine.Input.WasReleasedThisFrame(Key.Space)) _arrivals.Add(Engine.Time.UnscaledTime);
        foreach (var arrival in _arrivals) TakeStroke(Clock.TrackTimeAt(arrival));
        _arrivals.Clear();
        var now = Clock.CurrentTime;
        ShowBeat(_run!.ClicksPassed(now));
        Pulse(now);
        if (now >= _run.EndTime || (_heard && !Clock.IsRunning) || Engine.Time.UnscaledTime > _giveUpAt) Finish();
    }

    private void TakeStroke(double trackTime)
    {
        if (_run!.AddStroke(trackTime) is { } offset) TxtLast.SetText($"这一下 {SignedMs(offset * 1000)} 毫秒");
    }

    private void Finish()
    {
        StopRun();
        MeasuredOffsetMs = _run!.MedianOffsetMs;
        var used = _run.Offsets.Count;
        if (MeasuredOffsetMs is { } ms)
        {
            ShowOffset((int)Math.Round(ms));
            TxtResult.SetText($"延迟 {SignedMs(ms)} 毫秒（{used} 次敲击有效）\n点“保存”让游戏使用它");
        }
        else
        {
            TxtResult.SetText($"有效敲击只有 {used} 次（至少 {CalibrationRun.MinStrokes} 次）\n延迟未改，请再试一次");
        }
        GameEntry.Log(LogCategory.NORMAL, "延迟校准：{0} 次有效，结果 {1}", used, MeasuredOffsetMs?.ToString("F1", CultureInfo.InvariantCulture) ?? "无");
        TxtLast.SetText("");
        TxtStart.SetText(AgainLabel);
        ShowIdle();
    }

    private void StopRun()
    {
        if (!Running) return;
        Running = false;
        if (_source) _source!.Stop();
    }

    private void ShowIdle()
    {
        if (BtnStart) BtnStart!.SceneObject.SetActive(true);
        if (_run is null) ShowBeat(0);
        Pulse(double.NegativeInfinity);
    }

    private void ShowBeat(int clicksPassed)
    {
        var counted = clicksPassed - CalibrationRun.LeadInClicks;
        TxtBeat.SetText(!Running || counted > 0
            ? $"{Math.Max(0, counted)} / {CalibrationRun.CountedClicks}"
            : clicksPassed == 0 ? "预备" : $"预备 {CalibrationRun.LeadInClicks + 1 - clicksPassed}");
    }

    /// <summary>The ring swells on each click and settles back, timed on the track so it stays on the sound.</summary>
    private void Pulse(double trackTime)
    {
        if (!Ring) return;
        var passed = _run?.ClicksPassed(trackTime) ?? 0;
        var since = passed == 0 || !Running ? double.PositiveInfinity : trackTime - _run!.ClickTimes[passed - 1];
        var accent = passed == 1 || passed == CalibrationRun.LeadInClicks + 1;
        var swell = (float)Math.Exp(-since / PulseSeconds);
        var scale = 1f + (accent ? 0.22f : 0.14f) * swell;
        Ring!.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Ring.Color = new Color(1f, 1f, 1f, 0.4f + 0.6f * swell);
    }
}
