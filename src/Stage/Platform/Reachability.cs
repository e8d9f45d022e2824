using System.Net.NetworkInformation;

namespace Stage.Platform;

/// <summary>How the machine can reach a network.</summary>
public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork, ReachableViaCarrierDataNetwork }

/// <summary>Whether a network is available; says nothing about any particular server being reachable.</summary>
public static class Reachability
{
    /// <summary>
    /// Reachable when the OS reports a network and some non-loopback interface is up; a wired or
    /// wireless interface wins over a mobile broadband one. Never throws: failure reads as NotReachable.
    /// </summary>
    public static NetworkReachability Current
    {
        get
        {
            try
            {
                return Classify(NetworkInterface.GetIsNetworkAvailable(), NetworkInterface.GetAllNetworkInterfaces());
            }
            catch (Exception)
            {
                // Interface queries fail on locked-down or unusual systems; that is no reason to crash.
                return NetworkReachability.NotReachable;
            }
        }
    }

    internal static NetworkReachability Classify(bool available, IEnumerable<NetworkInterface> interfaces)
    {
        if (!available) return NetworkReachability.NotReachable;
        var result = NetworkReachability.NotReachable;
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            switch (nic.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback:
                    continue;
                case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2:
                    result = NetworkReachability.ReachableViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        return result;
    }
}
