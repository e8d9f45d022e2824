using System.Net;
using System.Net.Sockets;
using Bumo.Service.Hosting;
using MaxMind.Db;

namespace Bumo.Service.Location;

/// <summary>Where an address is, as the lookup tells it: names as the database has them, coordinates in degrees.</summary>
public sealed record CityPlace(string Country, string Province, string City, int CityCode, double Latitude, double Longitude);

/// <summary>
/// The MaxMind-format city database named by <see cref="ServiceOptions.CityDatabase"/>, mapped into
/// memory once (the free one is tens of megabytes; mapped, only the pages looked at are read).
/// Without one, or when it cannot be read, every address is unknown.
/// </summary>
public sealed class CityDatabase : IDisposable
{
    private readonly Reader? _reader;

    public CityDatabase(ServiceOptions options, ILogger<CityDatabase> log)
    {
        if (options.CityDatabase is not { Length: > 0 } path) return;
        try
        {
            _reader = new Reader(Path.GetFullPath(path), FileAccessMode.MemoryMapped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDatabaseException)
        {
            // The service still runs; the lookup answers "unknown" until the file is fixed and the service restarted.
            log.LogWarning("City database {Path} cannot be read, locations are unknown: {Reason}", path, e.Message);
        }
    }

    public bool IsLoaded => _reader is not null;

    /// <summary>The place of <paramref name="address"/>, or null when the database has no city for it.</summary>
    public CityPlace? Find(IPAddress address)
    {
        if (_reader is null) return null;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        // An IPv4-only database cannot hold an IPv6 address; the reader would throw.
        if (address.AddressFamily == AddressFamily.InterNetworkV6 && _reader.Metadata.IPVersion == 4) return null;
        Dictionary<string, object>? record;
        try { record = _reader.Find<Dictionary<string, object>>(address); }
        catch (InvalidDatabaseException) { return null; }
        return record is null ? null : CityRecords.Read(record);
    }

    public void Dispose() => _reader?.Dispose();
}
