/*
 * Sets up simulated Bluetooth for the tests: peripherals and centrals share an air, and time moves
 * only when a test runs the frame clock. Calls on a central just start an operation, and its
 * callbacks come as the clock advances. Connect and Subscribe therefore start one and run the
 * clock until it is complete, while LinkLog.ConnectWith leaves the clock to the test, which can
 * then step in halfway.
 */
using Stage.Ble;

namespace Stage.Tests.Ble;

/// <summary>One engine, one air, one initialized central and a frame clock, plus recorders of callbacks.</summary>
internal sealed class BleRig
{
    /// <summary>
    /// The order matters: NewCentral needs the air, and the clock too when it initializes. Pass
    /// false to change the air, such as its power, before any central starts up.
    /// </summary>
    public BleRig(bool initialize = true)
    {
        Air = new SimulatedAir(Engine);
        Clock = new FrameClock(Engine);
        Central = NewCentral(initialize);
    }

    public Engine Engine { get; } = new();

    public SimulatedAir Air { get; }

    public FrameClock Clock { get; }

    public SimulatedCentral Central { get; }

    /// <summary>Messages of <see cref="Central"/>'s Error event.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>
    /// The pad gets a function for the time, not a value, so it reads the clock's current time
    /// whenever it asks.
    /// </summary>
    public EchoPad AddPad(string name = "Pad", string? address = null) =>
        Air.Add(new EchoPad(name, () => Clock.Now, address));

    /// <summary>
    /// Errors of all centrals made here go into the one Errors list, so a test with several cannot
    /// tell from it which one failed.
    /// </summary>
    public SimulatedCentral NewCentral(bool initialize = true)
    {
        var central = new SimulatedCentral(Air);
        central.Error += Errors.Add;
        if (!initialize) return central;
        var ok = false;
        central.Initialize(true, false, () => ok = true, e => Assert.Fail(e));
        Clock.RunUntil(() => ok);
        return central;
    }

    /// <summary>Connects and runs until discovery has finished.</summary>
    public LinkLog Connect(VirtualPeripheral pad, IBleCentral? central = null)
    {
        var log = new LinkLog();
        log.ConnectWith(central ?? Central, pad.Address);
        // Characteristics are reported one by one with no final signal, so discovery counts as
        // finished when as many have arrived as the peripheral has. An EchoPad has four in two
        // services.
        var characteristics = pad.Services.Sum(s => s.Characteristics.Count);
        Clock.RunUntil(() => log.Characteristics.Count == characteristics);
        return log;
    }

    /// <summary>Subscribes to the pad's data characteristic and runs until the subscription is confirmed.</summary>
    public List<(double Time, byte[] Bytes)> Subscribe(EchoPad pad, IBleCentral? central = null)
    {
        // The list is live: it is returned once the subscription is confirmed, and later
        // notifications are added to it with the clock's time at their arrival.
        var data = new List<(double, byte[])>();
        var subscribed = false;
        (central ?? Central).Subscribe(pad.Address, EchoPad.Service, EchoPad.Data, (_, _) => subscribed = true,
            (_, _, bytes) => data.Add((Clock.Now, bytes)));
        Clock.RunUntil(() => subscribed);
        return data;
    }
}

/// <summary>Everything the connection callbacks reported, in order.</summary>
internal sealed class LinkLog
{
    public List<string> Events { get; } = new();

    public List<(string Service, string Characteristic)> Characteristics { get; } = new();

    /// <summary>
    /// A count and not a flag, so a test can catch an event that is reported twice.
    /// </summary>
    public int Connected => Events.Count(e => e == "connected");

    public int Disconnected => Events.Count(e => e == "disconnected");

    public void ConnectWith(IBleCentral central, string address) =>
        central.Connect(address,
            _ => Events.Add("connected"),
            (_, s) => Events.Add("service " + s),
            (_, s, c) =>
            {
                Events.Add("characteristic " + c);
                Characteristics.Add((s, c));
            },
            _ => Events.Add("disconnected"));
}
