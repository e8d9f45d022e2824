using OrvFramework.Tests.Device;
using OrvFramework.Tests.UI.Forms;

namespace OrvFramework.Tests.Practice;

/// <summary>The app with the virtual pad connected, the form tables loaded and helpers for the metronome screen.</summary>
internal sealed class MetronomeRig : IDisposable
{
    public MetronomeRig(bool connect = true)
    {
        Link = new LinkRig();
        Ui = new FormsApp(Link.App);
        if (connect) Assert.Equal(3, Link.Connect());
        Link.Written.Clear();
        _logStart = App.Engine.Log.Entries.Count;
    }

    private readonly int _logStart;

    public LinkRig Link { get; }
    public FormsApp Ui { get; }
    public AppHarness App => Link.App;
    public Bumo.Pad.VirtualPad Pad => Link.Pad;
    public UIMetronomeForm Form { get; private set; } = null!;

    /// <summary>Opens the screen and waits out the enter and settings writes.</summary>
    public UIMetronomeForm Open(object? userData = null)
    {
        Form = Ui.Open<UIMetronomeForm>(UIFormId.UIMetronome, userData);
        App.StepSeconds(0.3);
        return Form;
    }

    /// <summary>The controls (byte 1) of the control frames the pad received, in order.</summary>
    public byte[] Controls() => Link.Written.Where(f => f[0] == (byte)BLEMessage.ControlFrame).Select(f => f[1]).ToArray();

    /// <summary>A frame from the pad over the air, as the device sends it.</summary>
    public void Notify(params byte[] frame)
    {
        Pad.Notify(BluetoothComponent.BluetoothReceiveCharacteristic, frame);
        App.StepSeconds(0.05);
    }

    public string Text(string name) => App.Driver.Text(name);

    public bool Shown(Stage.SceneObject? go) => go is not null && go.ActiveInHierarchy;

    public string[] Counters() => [Text("TxtLate"), Text("TxtRight"), Text("TxtEarly"), Text("TxtMiss"), Text("TxtAccuracy")];

    /// <summary>No error logged since the rig was ready, apart from the link's line for every received frame.</summary>
    public void AssertNoErrors() =>
        Assert.DoesNotContain(App.Engine.Log.Entries.Skip(_logStart), e => e.Level == Stage.LogLevel.Error && e.Text != "收到新消息");

    public void Dispose() => Link.Dispose();
}
