using OrvFramework.Tests.Device;
using OrvFramework.Tests.UI.Forms;
using Stage.Input;
using Stage.Testing;

namespace OrvFramework.Tests.Games.Calibration;

/// <summary>The app linked to the virtual pad, with helpers that open the calibration screen and play its run.</summary>
internal sealed class CalibrationRig : IDisposable
{
    public CalibrationRig()
    {
        Link = new LinkRig();
        Ui = new FormsApp(Link.App);
        Assert.Equal(3, Link.Connect());
        Link.Written.Clear();
    }

    public LinkRig Link { get; }
    public FormsApp Ui { get; }
    public AppHarness App => Link.App;
    public Bumo.Pad.VirtualPad Pad => Link.Pad;
    public UICalibrationForm Form { get; private set; } = null!;
    public SettingData Setting => GameEntry.Data.Setting;

    public UICalibrationForm Open()
    {
        Form = Ui.Open<UICalibrationForm>(UIFormId.UICalibration);
        return Form;
    }

    public void Click(string name)
    {
        App.Driver.Click(name);
        App.Step();
    }

    /// <summary>Clicks start and steps until the track clock runs.</summary>
    public void Start()
    {
        Click("BtnStart");
        Assert.True(App.Driver.StepUntil(() => Form.Clock.IsRunning, 1), App.LogText);
    }

    /// <summary>
    /// Strikes the pad on counted click <c>i</c> (from 0) plus <paramref name="offset"/>(i) seconds,
    /// for the clicks it gives a value, then steps until the run is over. Frames land exactly on each
    /// stroke, so the pad sends it at the stroke's own moment.
    /// </summary>
    public void StrikeCounted(Func<int, double?> offset) => PlayCounted(offset, at =>
    {
        Pad.StrikeAt(at);
        StepTo(at);
    });

    /// <summary>As <see cref="StrikeCounted"/> with the space key, released in a frame at the stroke's moment.</summary>
    public void SpaceCounted(Func<int, double?> offset) => PlayCounted(offset, at =>
    {
        StepTo(at - 2 * App.Host.Options.HeadlessFrameSeconds);
        Interaction.PressKey(App.Engine, Key.Space);
        App.Step();
        Interaction.ReleaseKey(App.Engine, Key.Space);
        StepTo(at);
    });

    public string Text(string name) => App.Driver.Text(name);

    /// <summary>The controls (byte 1) of the control frames the pad received, in order.</summary>
    public byte[] Controls() => Link.Written.Where(f => f[0] == (byte)BLEMessage.ControlFrame).Select(f => f[1]).ToArray();

    private void PlayCounted(Func<int, double?> offset, Action<double> stroke)
    {
        var clicks = Form.ClickTimes;
        for (var i = 0; i < CalibrationRun.CountedClicks; i++)
            if (offset(i) is { } o) stroke(Form.Clock.EngineTimeOf(clicks[CalibrationRun.LeadInClicks + i]) + o);
        Assert.True(App.Driver.StepUntil(() => !Form.Running, 20), App.LogText);
        App.Step();
    }

    /// <summary>Steps whole frames while they end before <paramref name="time"/>, then one frame that ends just past it.</summary>
    private void StepTo(double time)
    {
        var frame = App.Host.Options.HeadlessFrameSeconds;
        while (App.Engine.Time.UnscaledTime + frame < time) App.Step();
        var left = time - App.Engine.Time.UnscaledTime;
        // One tick over, so the frame's time is at or after the stroke's after rounding to ticks.
        if (left > 0) App.Host.Step(left + 1e-7);
    }

    public void Dispose() => Link.Dispose();
}
