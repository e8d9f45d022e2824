using Bumo.Pad.Protocol;
using Stage.Ble;
using Stage.Hosts;

namespace Bumo.Pad.Tests;

/// <summary>A headless host with the virtual pad on the simulated air and a central connected and subscribed to it.</summary>
public sealed class PadRig : IDisposable
{
    public PadRig(double latency = 0.01)
    {
        Host = new HeadlessHost();
        Air = new SimulatedAir(Host.Engine) { Latency = latency };
        Pad = Air.Add(new VirtualPad(Host.Engine));
        Central = new SimulatedCentral(Air);
        Central.Error += e => throw new InvalidOperationException(e);
        Central.Initialize(true, false, () => { }, e => throw new InvalidOperationException(e));
        Host.Step();
        Central.Connect(Pad.Address, null, null, null, null);
        Host.StepSeconds(0.1);
        Central.Subscribe(Pad.Address, PadProtocol.ServiceUuid, PadProtocol.NotifyUuid, null, (_, _, data) => Received.Add(data));
        Pad.Clicked += (beat, _, time) => Clicks.Add((beat, time));
        Host.StepSeconds(0.2);
    }

    public HeadlessHost Host { get; }
    public SimulatedAir Air { get; }
    public VirtualPad Pad { get; }
    public SimulatedCentral Central { get; }
    public List<byte[]> Received { get; } = new();
    public List<(int Beat, double Time)> Clicks { get; } = new();

    public IEnumerable<byte[]> Reports => Received.Where(f => f[0] == PadProtocol.MetronomeFrame);

    public void Write(params byte[] frame)
    {
        Central.Write(Pad.Address, PadProtocol.ServiceUuid, PadProtocol.WriteUuid, frame, frame.Length, true, null);
        Host.StepSeconds(0.05);
    }

    /// <summary>Sets the figure and tempo, starts the metronome and returns the time of the first beat.</summary>
    public double Start(int meter, int note, int bpm)
    {
        Write(PadProtocol.SettingFrame, (byte)meter, (byte)note, (byte)bpm, 0);
        Clicks.Clear();
        Received.Clear();
        Write(PadProtocol.ControlFrame, PadProtocol.MetronomeStart, 0);
        Assert.NotEmpty(Clicks);
        return Clicks[0].Time;
    }

    /// <summary>The counters of a report frame: late, right, early, miss.</summary>
    public static (int Late, int Right, int Early, int Miss) Counters(byte[] f) =>
        (BitConverter.ToInt16(f, 3), BitConverter.ToInt16(f, 5), BitConverter.ToInt16(f, 7), BitConverter.ToInt16(f, 9));

    public void Dispose() => Host.Dispose();
}
