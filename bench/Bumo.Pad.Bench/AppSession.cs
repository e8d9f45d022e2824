using OrvFramework;
using Stage.Ble;
using Stage.Hosts;
using Stage.Templates;

namespace Bumo.Pad.Bench;

/// <summary>
/// The real app core on a headless host, connected to the virtual pad over the simulated air:
/// the launch scene of the packaged assets, as the program opens it. One at a time, since the app
/// keeps its entry points in static state.
/// </summary>
internal sealed class AppSession : IDisposable
{
    public AppSession(double frameSeconds)
    {
        GameEntry.ResetForNewRun();
        FrameSeconds = frameSeconds;
        Host = new HeadlessHost(new HostOptions
        {
            AssetsDir = Path.Combine(AppContext.BaseDirectory, "Assets"),
            HeadlessFrameSeconds = frameSeconds,
        });
        Host.Assets.Registry.RegisterAssembly(typeof(GameEntry).Assembly);
        Air = new SimulatedAir(Host.Engine);
        Host.Engine.Bluetooth = new SimulatedCentral(Air);
        BuildList.Load(Host.Assets, "Scenes/BuildList.yaml");
        if (Host.Engine.Scenes.LoadScene(0) is null) throw new InvalidOperationException("The launch scene failed to load.");
        Pad = Air.Add(new VirtualPad(Host.Engine));
        Host.StepFrames(2);

        GameEntry.Bluetooth.BluetoothName = Pad.Name;
        GameEntry.Bluetooth.BluetoothAddress = Pad.Address;
        GameEntry.Bluetooth.Connect(null);
        if (!Host.StepUntil(() => GameEntry.Bluetooth.IsConnected, 5)) throw new InvalidOperationException("The app did not connect to the pad.");
        Host.StepSeconds(0.2);
    }

    public HeadlessHost Host { get; }

    public double FrameSeconds { get; }

    public SimulatedAir Air { get; }

    public VirtualPad Pad { get; }

    public double Now => Host.Engine.Time.UnscaledTime;

    /// <summary>Calls <paramref name="heard"/> with the engine time whenever the Bluetooth bus dispatches a frame starting with <paramref name="key"/>.</summary>
    public void Listen(ushort key, Action<double> heard) =>
        GameEntry.Event.BluetoothEvent.AddEventListener(key, _ => heard(Now));

    /// <summary>Writes a control frame from the app and waits for its acknowledgement.</summary>
    public void Control(ConrolByte control)
    {
        var done = false;
        GameEntry.Bluetooth.MetronomeCtrl(control, () => done = true, true);
        if (!Host.StepUntil(() => done, 5)) throw new InvalidOperationException($"The pad did not acknowledge {control}.");
    }

    /// <summary>Ends the run as the program does (quit, then the scenes go), so the next session starts clean.</summary>
    public void Dispose()
    {
        Host.Dispose();
        foreach (var scene in Host.Engine.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjectsSnapshot()) Stage.StageObject.DestroyImmediate(root);
        GameEntry.ResetForNewRun();
    }
}
