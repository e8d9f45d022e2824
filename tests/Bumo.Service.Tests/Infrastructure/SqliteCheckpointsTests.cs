using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Bumo.Service.Tests.Infrastructure;

public sealed class SqliteCheckpointsTests
{
    private const int PageSize = 4096;

    [Fact]
    public async Task Writes_that_never_pause_keep_the_wal_bounded_and_it_starts_over_again_and_again()
    {
        // Commits without a flush each, so a few seconds write the WAL's bound several times over.
        await using var svc = await TestService.StartAsync(Db.Sqlite, o => o.SqliteDurableCommits = false);
        var grouped = svc.Host.Services.GetRequiredService<GroupedWrites>();
        var wal = Path.Combine(svc.Host.Services.GetRequiredService<Bumo.Service.Hosting.ServiceOptions>().ResolveDataDir(), DatabaseSetup.SqliteFile + "-wal");
        long largest = 0;
        var restarts = new HashSet<uint>();
        for (int i = 0; i < 12_000; i++)
        {
            await using (var scope = svc.Host.Services.CreateAsyncScope())
                await grouped.RunAsync(scope.ServiceProvider.GetRequiredService<ServiceDb>(), async d =>
                {
                    d.LogonThrottles.Add(new LogonThrottle { Mobile = $"row-{i}" });
                    return await d.SaveChangesAsync();
                }, CancellationToken.None);
            if (i % 200 != 0) continue;
            largest = Math.Max(largest, new FileInfo(wal).Length);
            restarts.Add(CheckpointSequence(wal));
        }

        // Each commit adds at least two pages (the row and its index), so without checkpoints the WAL
        // would pass 24,000 pages; it may reach the committing connection's own bound and a little more.
        Assert.InRange(largest, 1, (SqlitePragmas.WalPagesBeforeOwnCheckpoint + 1000L) * (PageSize + 24));
        Assert.True(restarts.Count >= 3, $"the WAL started over {restarts.Count - 1} times");
    }

    // The WAL header's checkpoint sequence (bytes 12 to 15, big-endian) goes up each time the WAL starts over.
    private static uint CheckpointSequence(string wal)
    {
        using var f = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> header = stackalloc byte[16];
        f.ReadExactly(header);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
    }
}
