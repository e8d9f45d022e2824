using Bumo.Pad;
using OrvFramework.Tests.UI.Forms;
using Stage;
using Stage.Testing;

namespace OrvFramework.Tests.Practice;

/// <summary>The app with its tables, the virtual pad and a device of another kind on the simulated air.</summary>
internal sealed class PracticeRig : IDisposable
{
    public const string OtherName = "Desk Speaker";

    public PracticeRig()
    {
        var app = new AppHarness();
        Pad = app.Air.Add(new VirtualPad(app.Engine));
        Other = app.Air.Add(new VirtualPad(app.Engine, name: OtherName));
        Pad.FrameReceived += f => Written.Add(f);
        Ui = new FormsApp(app);
        App.Step(2);
    }

    public FormsApp Ui { get; }
    public AppHarness App => Ui.App;
    public VirtualPad Pad { get; }
    public VirtualPad Other { get; }
    public List<byte[]> Written { get; } = new();
    public BluetoothComponent Link => GameEntry.Bluetooth;
    public string PadLabel => Pad.Name + ":" + Pad.Address;

    /// <summary>Connects to the pad without the pairing screen.</summary>
    public void Connect()
    {
        Link.BluetoothName = Pad.Name;
        Link.BluetoothAddress = Pad.Address;
        Link.Connect(null);
        Assert.True(App.Driver.StepUntil(() => Link.IsConnected, 5), App.LogText);
        App.StepSeconds(0.2);
    }

    /// <summary>The labels of the pairing list's items, in order.</summary>
    public string[] ListLabels(UIBluetoothForm form) =>
        Items(form).Select(i => i.TxtName!.Content).ToArray();

    public UIEquipItem[] Items(UIBluetoothForm form) =>
        form.transView!.SceneObject.GetComponentsInChildren<UIEquipItem>();

    public void Click(SceneObject target)
    {
        Assert.True(Interaction.Click(target, out var problem), problem);
        App.Step();
    }

    public void Click(string path)
    {
        App.Driver.Click(path);
        App.Step();
    }

    /// <summary>Steps until the pad has taken <paramref name="count"/> writes in all.</summary>
    public void WaitWritten(int count) =>
        Assert.True(App.Driver.StepUntil(() => Written.Count >= count, 5), $"{Written.Count} writes: {App.LogText}");

    public void Dispose() => Ui.Dispose();
}
