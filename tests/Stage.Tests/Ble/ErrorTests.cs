/*
 * Checks that misuse of the central is reported through the error channel, later and once, and not
 * by an exception or a callback. A table pairs each failing call with the state it needs and a
 * fragment of the expected message. One theory brings a fresh BleRig into that state, runs the
 * call and advances the clock. A second theory covers Initialize, which reports failure through
 * its own callback.
 */
using Stage.Ble;

namespace Stage.Tests.Ble;

public class ErrorTests
{
    /// <summary>
    /// How far the rig is set up before the failing call; NoSuchDevice is initialized like
    /// NotConnected but makes the test pass an address no pad has.
    /// </summary>
    public enum State { NotInitialized, NoSuchDevice, NotConnected, Connected }

    private const string Nowhere = "C0:00:00:00:00:01";

    /// <summary>
    /// Every callback of a case funnels into done, so a single flag shows whether any of them ran.
    /// </summary>
    private delegate void Operation(IBleCentral central, string address, Action done);

    /// <summary>
    /// Each case breaks one rule and meets the others, so the message identifies the check that
    /// fired. For example, "length past the data" claims 3 bytes of a 2-byte array on a connected
    /// pad and a writable characteristic. The null address case ignores the address it is given.
    /// </summary>
    private static Dictionary<string, (State State, Operation Run, string Expected)> Cases { get; } = new()
    {
        ["scan before init"] = (State.NotInitialized, (c, _, done) => c.Scan(null, (_, _) => done()), "not initialized"),
        ["connect before init"] = (State.NotInitialized, (c, a, done) => c.Connect(a, _ => done(), null, null, null), "not initialized"),
        ["connect to nowhere"] = (State.NoSuchDevice, (c, a, done) => c.Connect(a, _ => done(), null, null, null), "unknown address"),
        ["write to nowhere"] = (State.NoSuchDevice, (c, a, done) => c.Write(a, EchoPad.Service, EchoPad.Command, [1], 1, true, _ => done()), "unknown address"),
        ["disconnect from nowhere"] = (State.NoSuchDevice, (c, a, done) => c.Disconnect(a, _ => done()), "unknown address"),
        ["null address"] = (State.Connected, (c, _, done) => c.Disconnect(null!, _ => done()), "unknown address"),
        ["write unconnected"] = (State.NotConnected, (c, a, done) => c.Write(a, EchoPad.Service, EchoPad.Command, [1], 1, true, _ => done()), "not connected"),
        ["subscribe unconnected"] = (State.NotConnected, (c, a, done) => c.Subscribe(a, EchoPad.Service, EchoPad.Data, (_, _) => done(), (_, _, _) => done()), "not connected"),
        ["unsubscribe unconnected"] = (State.NotConnected, (c, a, done) => c.Unsubscribe(a, EchoPad.Service, EchoPad.Data, _ => done()), "not connected"),
        ["disconnect unconnected"] = (State.NotConnected, (c, a, done) => c.Disconnect(a, _ => done()), "not connected"),
        ["connect twice"] = (State.Connected, (c, a, done) => c.Connect(a, _ => done(), null, null, null), "already connected"),
        ["unknown characteristic"] = (State.Connected, (c, a, done) => c.Write(a, EchoPad.Service, "beef", [1], 1, true, _ => done()), "no characteristic beef"),
        ["characteristic of another service"] = (State.Connected, (c, a, done) => c.Subscribe(a, EchoPad.Battery, EchoPad.Data, (_, _) => done(), (_, _, _) => done()), "no characteristic"),
        ["subscribe without notify"] = (State.Connected, (c, a, done) => c.Subscribe(a, EchoPad.Service, EchoPad.Command, (_, _) => done(), (_, _, _) => done()), "does not notify"),
        ["write to read-only"] = (State.Connected, (c, a, done) => c.Write(a, EchoPad.Service, EchoPad.Info, [1], 1, true, _ => done()), "does not accept writes with response"),
        ["write without response unsupported"] = (State.Connected, (c, a, done) => c.Write(a, EchoPad.Battery, EchoPad.Level, [1], 1, false, _ => done()), "does not accept writes without response"),
        ["length past the data"] = (State.Connected, (c, a, done) => c.Write(a, EchoPad.Service, EchoPad.Command, [1, 2], 3, true, _ => done()), "length 3"),
        ["negative length"] = (State.Connected, (c, a, done) => c.Write(a, EchoPad.Service, EchoPad.Command, [1, 2], -1, false, _ => done()), "length -1"),
        ["null data"] = (State.Connected, (c, a, done) => c.Write(a, EchoPad.Service, EchoPad.Command, null!, 0, false, _ => done()), "length 0"),
    };

    /// <summary>
    /// Passes just the names to the theory, because the delegates in the table are not serializable
    /// test data; the test looks the case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AFailedOperationIsReportedOnceLaterAndItsCallbacksDoNotRun(string name)
    {
        var (state, run, expected) = Cases[name];
        var rig = new BleRig(initialize: state != State.NotInitialized);
        var pad = rig.AddPad();
        if (state == State.Connected) rig.Connect(pad);
        var called = false;

        run(rig.Central, state == State.NoSuchDevice ? Nowhere : pad.Address, () => called = true);
        // No frame has run yet, so an error here would mean it was raised inside the call itself.
        Assert.Empty(rig.Errors);
        // Long enough for a delayed report, a duplicate or a stray callback to show up before the
        // checks.
        rig.Clock.Advance(1.5);

        Assert.Contains(expected, Assert.Single(rig.Errors));
        Assert.False(called);
        // The same failure must also reach the engine log as a warning, while the clock must have
        // caught no exception from a callback.
        Assert.Contains(rig.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(expected));
        Assert.Empty(rig.Clock.Exceptions);
    }

    /// <summary>
    /// Columns are radio power, central role and expected error, where null stands for success.
    /// </summary>
    public static TheoryData<bool, bool, string?> Initializations => new()
    {
        { true, true, null },
        { true, false, "only acts as a central" },
        { false, true, "switched off" },
    };

    [Theory]
    [MemberData(nameof(Initializations))]
    public void InitializeCallsExactlyOneCallbackLater(bool poweredOn, bool asCentral, string? expectedError)
    {
        // Left uninitialized so that the power state can be set before the call under test.
        var rig = new BleRig(initialize: false);
        rig.Air.PoweredOn = poweredOn;
        var outcomes = new List<string>();

        rig.Central.Initialize(asCentral, true, () => outcomes.Add("ok"), e => outcomes.Add(e));
        Assert.Empty(outcomes);
        rig.Clock.Advance(1);

        // Both callbacks add to one list, so Single also rules out success and error being
        // reported together.
        Assert.Contains(expectedError ?? "ok", Assert.Single(outcomes));
    }
}
