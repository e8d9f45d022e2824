/*
 * Checks how a set of network interfaces and an overall availability flag are reduced to one
 * reachability value. Fake interfaces feed Classify with fixed combinations, and one more test
 * reads the value for the real machine.
 */
using System.Net.NetworkInformation;
using Stage.Platform;

namespace Stage.Tests.Platform;

public class ReachabilityTests
{
    /// <summary>
    /// It has to be public because the public theory method takes it as a parameter. Type and
    /// status are the two properties the fake supplies.
    /// </summary>
    public sealed class FakeInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;

        public override OperationalStatus OperationalStatus => status;
    }

    private static readonly FakeInterface _loopback = new(NetworkInterfaceType.Loopback, OperationalStatus.Up);
    private static readonly FakeInterface _ethernetUp = new(NetworkInterfaceType.Ethernet, OperationalStatus.Up);
    private static readonly FakeInterface _wifiDown = new(NetworkInterfaceType.Wireless80211, OperationalStatus.Down);
    private static readonly FakeInterface _mobileUp = new(NetworkInterfaceType.Wwanpp, OperationalStatus.Up);

    /// <summary>
    /// The flag outranks the interfaces: false with Ethernet up is still not reachable. Loopback
    /// does not count, nor does an interface that is down. With mobile and Ethernet both up the
    /// local network wins, even though mobile is listed first.
    /// </summary>
    public static TheoryData<bool, FakeInterface[], NetworkReachability> Cases => new()
    {
        { false, [_ethernetUp], NetworkReachability.NotReachable },
        { true, [], NetworkReachability.NotReachable },
        { true, [_loopback, _wifiDown], NetworkReachability.NotReachable },
        { true, [_loopback, _ethernetUp], NetworkReachability.ReachableViaLocalAreaNetwork },
        { true, [_mobileUp], NetworkReachability.ReachableViaCarrierDataNetwork },
        { true, [_mobileUp, _ethernetUp], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Classifies_interfaces(bool available, FakeInterface[] interfaces, NetworkReachability expected)
    {
        Assert.Equal(expected, Reachability.Classify(available, interfaces));
    }

    [Fact]
    public void Current_answers_on_this_machine()
    {
        // The answer depends on where the test runs, so it only has to be a defined value.
        Assert.True(Enum.IsDefined(Reachability.Current));
    }
}
