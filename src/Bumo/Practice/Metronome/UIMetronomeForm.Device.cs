using System.Globalization;
using System.Numerics;

namespace OrvFramework;

// What the device reports, and how the screen shows it.
public sealed partial class UIMetronomeForm
{
    /// <summary>Row the beat indicators sit on, in layout units.</summary>
    public const float BeatRowY = -35f;

    /// <summary>A metronome report: counters and accuracy, the prompt hidden, and for a stroke the flash and the beat's light.</summary>
    public void Metronome(byte[]? frame)
    {
        if (DeviceFrames.ReadReport(frame) is not { } r) return;
        _recorder?.Report(r);
        SetMsg(r.Late, r.Right, r.Early, r.Miss);
        if (GoReady && GoReady!.ActiveSelf) GoReady.SetActive(false);
        Trainer?.OnReport(r.BeatNumber, GameEntry.Data.Cache.Meter);
        if (r.StrikeCount != 1) return;
        if (Shine) Shine!.Play();
        if (r.BeatNumber >= 1 && r.BeatNumber <= Beats.Length && Beats[r.BeatNumber - 1] is { } beat && beat) beat.Show();
    }

    /// <summary>The device's settings: stored in the session cache, then shown. A frame shorter than 4 bytes is ignored.</summary>
    public void MetronomeSetting(byte[]? frame)
    {
        if (frame is null || frame.Length < 4) return;
        var cache = GameEntry.Data.Cache;
        Trainer?.OnPadSettings(frame[3], frame[1] != (byte)cache.Meter || frame[2] != (byte)cache.Note);
        cache.Meter = (Meter)frame[1];
        cache.Note = (Note)frame[2];
        cache.Bpm = frame[3];
        Refresh();
    }

    /// <summary>A control from the device's own keys: 3 started, 4 stopped; others change nothing.</summary>
    public void MetronomeCtrl(byte[]? frame)
    {
        if (frame is null || frame.Length < 2) return;
        switch ((ConrolByte)frame[1])
        {
            case ConrolByte.CtrlMetronomeModeStart: ShowStarting(); break;
            case ConrolByte.CtrlMetronomeModeStop: ShowStopped(); break;
        }
    }

    /// <summary>The app's settings write completed: shown, and the metronome is ready to start.</summary>
    public void MetronomeStart(byte[]? _)
    {
        Refresh();
        if (!TakeTrainerAck()) ShowStopped();
    }

    /// <summary>Shows the four counters and the accuracy (see <see cref="AccuracyText"/>).</summary>
    public void SetMsg(int late, int right, int early, int miss)
    {
        TxtLate.SetText(late.ToString(CultureInfo.InvariantCulture));
        TxtRight.SetText(right.ToString(CultureInfo.InvariantCulture));
        TxtEarly.SetText(early.ToString(CultureInfo.InvariantCulture));
        TxtMiss.SetText(miss.ToString(CultureInfo.InvariantCulture));
        TxtAccuracy.SetText(AccuracyText(late, right, early, miss));
    }

    /// <summary>Right out of all four as a percentage with two decimals and "%", e.g. "55.56%"; "0%" when the total is not above zero.</summary>
    public static string AccuracyText(int late, int right, int early, int miss)
    {
        var total = late + right + early + miss;
        // The counters are signed: a total of zero or below has no meaningful share.
        if (total <= 0) return "0%";
        var accuracy = (float)right / total * 100f;
        return accuracy.ToString("F2", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Shows one indicator per beat of <paramref name="meter"/> on the row; indicator 1 keeps its layout place. Other values change nothing.</summary>
    public void SetMeter(Meter meter)
    {
        float?[]? xs = meter switch
        {
            OrvFramework.Meter.OneFour => [null, null, null],
            OrvFramework.Meter.TwoFour => [440, null, null],
            OrvFramework.Meter.ThreeFour => [0, 440, null],
            OrvFramework.Meter.FourQuarter => [-140, 140, 444],
            _ => null,
        };
        if (xs is null || Beats.Length < 4) return;
        Place(0, null, true);
        for (var i = 0; i < 3; i++) Place(i + 1, xs[i], xs[i] is not null);
    }

    private void Place(int index, float? x, bool shown)
    {
        if (Beats[index] is not { } beat || !beat) return;
        beat.SceneObject.SetActive(shown);
        if (beat.Transform is not Stage.UI.RectTransform rect) return;
        rect.AnchoredPosition = new Vector2(x ?? rect.AnchoredPosition.X, BeatRowY);
    }

    /// <summary>The session's meter, tempo and rhythm figure from the cache.</summary>
    private void Refresh()
    {
        var cache = GameEntry.Data.Cache;
        TxtBeats.SetText((int)cache.Meter + "/4");
        SetMeter(cache.Meter);
        TxtBpm.SetText(cache.Bpm.ToString(CultureInfo.InvariantCulture));
        var note = (int)cache.Note;
        if (note >= 0 && note < Rhythm.Length) ImgRhythm.SetImage(Rhythm[note], true);
    }
}
