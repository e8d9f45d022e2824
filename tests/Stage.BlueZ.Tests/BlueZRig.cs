using Stage.Hosts;

namespace Stage.BlueZ.Tests;

/// <summary>A headless engine, a fake BlueZ with one adapter and an initialized central, plus recorders of callbacks.</summary>
internal sealed class BlueZRig : IDisposable
{
    public const string Pad = "C0:11:22:33:44:55";
    public const string PadService = "28df0001-1e08-40d4-a9bf-be735ad51816";
    public const string PadWrite = "28df0002-1e08-40d4-a9bf-be735ad51816";
    public const string PadNotify = "28df0003-1e08-40d4-a9bf-be735ad51816";
    public const string PadInfo = "28df0004-1e08-40d4-a9bf-be735ad51816";

    public BlueZRig(bool initialize = true, bool powered = true)
    {
        // Every fake answer is posted on the test thread, so frames need not wait for work in flight.
        // The test runner's synchronization context would push awaits to other threads; run without it.
        SynchronizationContext.SetSynchronizationContext(null);
        Host = new HeadlessHost(new HostOptions { PendingWorkWait = TimeSpan.Zero });
        Bus = new FakeBus(powered);
        Central = new BlueZCentral(Host.Engine, Bus, FakeBus.Adapter);
        Central.Error += Errors.Add;
        if (!initialize) return;
        var ok = false;
        Central.Initialize(true, true, () => ok = true, e => Assert.Fail(e));
        Until(() => ok);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public FakeBus Bus { get; }

    public BlueZCentral Central { get; }

    public List<string> Errors { get; } = new();

    public List<string> Events { get; } = new();

    public string LogText => string.Join("\n", Engine.Log.Entries.Select(e => e.Text));

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Until(Func<bool> condition) => Assert.True(Host.StepUntil(condition, 5), "condition not reached; log:\n" + LogText);

    /// <summary>The pad's device with its service of write, notify and read characteristics; returns the characteristic paths.</summary>
    public (string Device, string[] Characteristics) AddPad(string name = "Bumo Pad", bool announce = true)
    {
        var device = Bus.AddDevice(Pad, name, [PadService], announce: announce);
        var chars = Bus.AddService(device, 0x10, PadService,
            (PadWrite, ["write", "write-without-response"]), (PadNotify, ["notify"]), (PadInfo, ["read"]));
        return (device, chars);
    }

    /// <summary>Connects to <paramref name="address"/>, recording every callback in <see cref="Events"/>.</summary>
    public void Connect(string address = Pad) =>
        Central.Connect(address,
            a => Events.Add("connected " + a),
            (_, s) => Events.Add("service " + s),
            (_, _, c) => Events.Add("characteristic " + c),
            a => Events.Add("disconnected " + a));

    /// <summary>Connects to the pad and steps until its three characteristics were reported.</summary>
    public (string Device, string[] Characteristics) Connected()
    {
        var pad = AddPad();
        Step();
        Connect();
        Until(() => Events.Count(e => e.StartsWith("characteristic", StringComparison.Ordinal)) == 3);
        return pad;
    }

    /// <summary>Subscribes to the pad's notify characteristic; received values go to the returned list.</summary>
    public List<byte[]> Subscribe(bool wait = true)
    {
        var data = new List<byte[]>();
        Central.Subscribe(Pad, PadService, PadNotify, (_, c) => Events.Add("subscribed " + c), (_, _, bytes) => data.Add(bytes));
        if (wait) Until(() => Events.Contains("subscribed " + PadNotify));
        return data;
    }

    public void Dispose()
    {
        Central.Dispose();
        Host.Dispose();
    }
}
