using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace HazardSprint.Platform.Services.Internet;

/// <summary>One network interface as the operating system reports it, reduced to what tells whether it reaches out.</summary>
/// <param name="Name">The interface's name ("eth0", "wlan0").</param>
/// <param name="Up">True when the system reports it operational.</param>
/// <param name="Loopback">True for the machine's own loopback, which reaches nothing outside.</param>
/// <param name="HasAddress">True when it holds an address beyond a link-local one.</param>
/// <param name="HasGateway">True when the system routes through a gateway on it (the way out to other networks).</param>
public readonly record struct NetworkLink(string Name, bool Up, bool Loopback, bool HasAddress, bool HasGateway);

/// <summary>
/// What the operating system reports about the machine's network: its interfaces, and a notice whenever an
/// address or the network's availability changes. The game is online when an interface that is up, not the
/// loopback, holds an address and has a gateway: no outside host is contacted to find out.
/// </summary>
public static class NetworkLinks
{
    /// <summary>True when one of <paramref name="links"/> reaches out of the machine.</summary>
    public static bool AnyReachesOut(IEnumerable<NetworkLink> links) =>
        links.Any(link => link.Up && !link.Loopback && link.HasAddress && link.HasGateway);

    /// <summary>The machine's interfaces as the operating system reports them now.</summary>
    public static IReadOnlyList<NetworkLink> OfThisMachine()
    {
        var links = new List<NetworkLink>();
        foreach (var face in NetworkInterface.GetAllNetworkInterfaces())
        {
            bool loopback = face.NetworkInterfaceType == NetworkInterfaceType.Loopback;
            bool hasAddress = false, hasGateway = false;
            try
            {
                var properties = face.GetIPProperties();
                hasAddress = properties.UnicastAddresses.Any(a => IsRoutable(a.Address));
                hasGateway = properties.GatewayAddresses.Any(g => !g.Address.Equals(IPAddress.Any) && !g.Address.Equals(IPAddress.IPv6Any));
            }
            catch (NetworkInformationException)
            {
                // An interface the system will not describe reaches nothing the game can use.
            }

            links.Add(new NetworkLink(face.Name, face.OperationalStatus == OperationalStatus.Up, loopback, hasAddress, hasGateway));
        }

        return links;
    }

    /// <summary>A probe for <see cref="InternetReachability"/>: reachable when the machine's interfaces reach out.</summary>
    public static Func<CancellationToken, Task<bool>> Probe(Func<IEnumerable<NetworkLink>>? links = null)
    {
        var read = links ?? OfThisMachine;
        return _ => Task.FromResult(AnyReachesOut(read()));
    }

    private static bool IsRoutable(IPAddress address) =>
        !IPAddress.IsLoopback(address)
        && !(address.AddressFamily == AddressFamily.InterNetworkV6 && address.IsIPv6LinkLocal)
        && !(address.AddressFamily == AddressFamily.InterNetwork && address.GetAddressBytes() is [169, 254, ..]);
}
