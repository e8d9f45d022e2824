/*
 * Checks a central that joins several others into one. Initialize succeeds if at least one member
 * does, a scan merges what the members find, and later calls for an address go to the member that
 * reported it. The tests give members separate airs, so a peripheral can be reached through one
 * member only and a wrong route would show.
 */
using Stage.Ble;

namespace Stage.Tests.Ble;

public class CompositeCentralTests
{
    /// <summary>
    /// The third value is the one outcome expected: "ok", or the members' error texts joined by ";
    /// " when all of them fail.
    /// </summary>
    public static TheoryData<bool, bool, string> Radios => new()
    {
        { true, true, "ok" },
        { false, true, "ok" },
        { false, false, "Bluetooth is switched off; Bluetooth is switched off" },
    };

    [Theory]
    [MemberData(nameof(Radios))]
    public void InitializeSucceedsWhenAnyCentralDoes(bool firstOn, bool secondOn, string expected)
    {
        // Left uninitialized because the power of its air is set below, before the composite
        // starts up.
        var rig = new BleRig(initialize: false);
        var second = new SimulatedAir(rig.Engine) { PoweredOn = secondOn };
        rig.Air.PoweredOn = firstOn;
        // The only pad is on the second air, so the scan finds it exactly when that radio is on.
        second.Add(new EchoPad("Pad", () => rig.Clock.Now));
        var composite = new CompositeCentral([new SimulatedCentral(rig.Air), new SimulatedCentral(second)], rig.Engine);
        var errors = new List<string>();
        composite.Error += errors.Add;
        var outcomes = new List<string>();

        // Success and failure go into the same list, so comparing it with a single entry also
        // rules out a second callback or one of each kind.
        composite.Initialize(true, false, () => outcomes.Add("ok"), outcomes.Add);
        rig.Clock.Advance(0.5);
        Assert.Equal([expected], outcomes);

        var found = 0;
        composite.Scan(null, (_, _) => found++);
        rig.Clock.Advance(0.5);
        Assert.Equal(secondOn ? 1 : 0, found);
        if (expected == "ok") Assert.Empty(errors); // a central that failed to initialize is left out of scans
    }

    [Fact]
    public void WithoutCentralsInitializeFails()
    {
        var rig = new BleRig(initialize: false);
        var error = "";
        // Success would write "ok", which fails the last check. The error is still empty right
        // after the call, as even this failure waits for the clock to run.
        new CompositeCentral([], rig.Engine).Initialize(true, false, () => error = "ok", e => error = e);
        Assert.Equal("", error);
        rig.Clock.Advance(0.1);
        Assert.Contains("no Bluetooth central", error);
    }

    [Fact]
    public void OperationsGoToTheCentralThatReportedTheAddress()
    {
        var rig = new BleRig(initialize: false);
        var otherAir = new SimulatedAir(rig.Engine, seed: 2);
        var near = rig.AddPad("Near");
        var far = otherAir.Add(new EchoPad("Far", () => rig.Clock.Now));
        // Member a hears only the near pad's air, b only the far pad's.
        var (a, b) = (new SimulatedCentral(rig.Air), new SimulatedCentral(otherAir));
        var composite = new CompositeCentral([a, b], rig.Engine);
        var errors = new List<string>();
        composite.Error += errors.Add;
        var ready = false;
        composite.Initialize(true, false, () => ready = true, Assert.Fail);
        rig.Clock.RunUntil(() => ready);

        var found = new Dictionary<string, string>();
        // The scan is needed for more than the addresses: it teaches the composite which member
        // each one belongs to.
        composite.Scan([EchoPad.Service], (address, name) => found[name] = address);
        rig.Clock.Advance(0.1);
        composite.StopScan();
        Assert.Equal(near.Address, found["Near"]);
        Assert.Equal(far.Address, found["Far"]);
        Assert.Same(b, composite.RouteOf(far.Address));

        var nearLink = rig.Connect(near, composite);
        var farLink = rig.Connect(far, composite);
        // Each pad is connected to its own member, not to the composite or to both.
        Assert.Equal([a], near.ConnectedCentrals);
        Assert.Equal([b], far.ConnectedCentrals);

        var acked = new List<string>();
        composite.Write(far.Address, EchoPad.Service, EchoPad.Command, [5], 1, true, acked.Add);
        // Known address but no such characteristic: the member's error comes out of the
        // composite's Error event, and the callback is not run.
        composite.Write(near.Address, EchoPad.Service, "beef", [6], 1, true, acked.Add);
        // No scan has reported this address, so there is no member to pass the call to. The
        // composite reports an error and the callback is not run.
        composite.Disconnect("C0:00:00:00:00:01", acked.Add);
        rig.Clock.Advance(0.5);

        // One acknowledgement from three calls: only the write to the far pad was valid.
        Assert.Equal([EchoPad.Command], acked);
        Assert.Equal([5], Assert.Single(far.Writes).Bytes);
        Assert.Empty(near.Writes);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("no characteristic beef"));
        Assert.Contains(errors, e => e.Contains("C0:00:00:00:00:01: unknown address"));
        Assert.Equal((1, 1), (nearLink.Connected, farLink.Connected));
    }
}
