/*
 * Checks which advertisers a scan reports, how often, and when reports stop. Advertising repeats
 * every second and each report arrives about 10 ms later, so the expected counts follow from how
 * far the test advances rig.Clock.
 */
using Stage.Ble;

namespace Stage.Tests.Ble;

public class ScanTests
{
    /// <summary>
    /// Null and an empty list both mean no filter. Short ids match their full Bluetooth form in
    /// either case, and one match is enough: "180F" selects Pad through its battery service.
    /// </summary>
    public static TheoryData<string[]?, string[]> Filters => new()
    {
        { null, ["Heart", "Pad"] },
        { [], ["Heart", "Pad"] },
        { ["FFE0"], ["Pad"] },
        { ["0000FFE0-0000-1000-8000-00805F9B34FB"], ["Pad"] },
        { ["180d"], ["Heart"] },
        { ["180F", "180D"], ["Heart", "Pad"] },
        { ["1234"], [] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void ServiceFilterSelectsPeripheralsAdvertisingAnyListedService(string[]? filter, string[] expected)
    {
        var rig = new BleRig();
        rig.AddPad("Pad");
        rig.Air.Add(new VirtualPeripheral("Heart", [new GattService("180D")]));
        // Sorted, so the expected names are listed alphabetically whatever order the reports come
        // in.
        var names = new SortedSet<string>();

        rig.Central.Scan(filter, (_, name) => names.Add(name));
        rig.Clock.Advance(0.5);

        Assert.Equal(expected, names);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AdvertisersAreReportedAgainEachIntervalAndLateOnesAreFound()
    {
        var rig = new BleRig();
        var early = rig.AddPad("Early");
        var late = rig.AddPad("Late");
        late.Advertising = false;
        var seen = new List<(double Time, string Address)>();

        rig.Central.Scan(null, (address, _) => seen.Add((rig.Clock.Now, address)));
        rig.Clock.Advance(0.5);
        Assert.Equal([early.Address], seen.Select(s => s.Address));
        Assert.InRange(seen[0].Time, 0.009, 0.012);

        late.Advertising = true;
        // Brings the scan to 3.1 s in all, just past the fourth report of the early pad.
        rig.Clock.Advance(2.6);
        Assert.Equal(4, seen.Count(s => s.Address == early.Address)); // at 0, 1, 2 and 3 s, each plus the latency
        Assert.Contains(seen, s => s.Address == late.Address);
        Assert.Equal(seen.Select(s => s.Address).Distinct().Order(), rig.Central.KnownDevices.Order());

        early.Advertising = false;
        var count = seen.Count(s => s.Address == early.Address);
        // Two seconds would hold two more reports if the pad were still advertising.
        rig.Clock.Advance(2);
        Assert.Equal(count, seen.Count(s => s.Address == early.Address));
    }

    [Fact]
    public void NothingIsReportedAfterStopScanNotEvenReportsOnTheirWay()
    {
        var rig = new BleRig();
        rig.AddPad();
        var reports = 0;

        rig.Central.Scan(null, (_, _) => reports++);
        rig.Clock.Advance(0.005); // advertisement heard but not yet delivered
        // Stopping must also discard the report already in flight, which would otherwise arrive 5
        // ms later.
        rig.Central.StopScan();
        rig.Clock.Advance(3);

        Assert.Equal(0, reports);
        Assert.False(rig.Central.IsScanning);
    }

    [Fact]
    public void ANewScanReplacesTheRunningOne()
    {
        var rig = new BleRig();
        rig.AddPad();
        var (first, second) = (0, 0);

        rig.Central.Scan(null, (_, _) => first++);
        rig.Central.Scan(null, (_, _) => second++);
        rig.Clock.Advance(2.5);

        Assert.Equal(0, first);
        // Reports at 0, 1 and 2 s fit into 2.5 s. The first callback stays at zero because its
        // scan was replaced before any frame ran.
        Assert.Equal(3, second);
    }
}
