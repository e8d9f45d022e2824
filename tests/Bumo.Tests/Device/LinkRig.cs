using Bumo.Pad;

namespace OrvFramework.Tests.Device;

/// <summary>The app on the headless host with the virtual pad on its simulated air.</summary>
public sealed class LinkRig : IDisposable
{
    public LinkRig()
    {
        App = new AppHarness();
        Pad = App.Air.Add(new VirtualPad(App.Engine));
        Pad.FrameReceived += f => Written.Add(f);
        App.Step(2);
    }

    public AppHarness App { get; }
    public VirtualPad Pad { get; }
    public List<byte[]> Written { get; } = new();
    public BluetoothComponent Link => GameEntry.Bluetooth;

    /// <summary>Chooses the pad and connects; returns how many characteristic callbacks came.</summary>
    public int Connect()
    {
        var calls = 0;
        Link.BluetoothName = Pad.Name;
        Link.BluetoothAddress = Pad.Address;
        Link.Connect((_, _) => calls++);
        App.StepSeconds(0.2);
        return calls;
    }

    /// <summary>Collects the frames the Bluetooth bus dispatches under <paramref name="key"/>.</summary>
    public List<byte[]?> Listen(ushort key)
    {
        var got = new List<byte[]?>();
        GameEntry.Event.BluetoothEvent.AddEventListener(key, b => got.Add(b));
        return got;
    }

    public void Dispose() => App.Dispose();
}
