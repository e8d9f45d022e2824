/*
 * Checks that writes racing through GroupedWrites do not share each other's failures. Twenty-four
 * tasks, each with its own scope and ServiceDb, add and save one row; number 7 then throws, and
 * the test compares both the results and the rows left behind.
 */
using Bumo.Service.Infrastructure;
using Bumo.Service.Infrastructure.Entities;
using Bumo.Service.Tests.Support;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Bumo.Service.Tests.Infrastructure;

public sealed class GroupedWritesTests
{
    [Theory, Sqlite, Postgres]
    public async Task Racing_writes_commit_together_and_one_that_fails_takes_only_its_own_rows_back(Db db)
    {
        await using var svc = await TestService.StartAsync(db);
        var grouped = svc.Host.Services.GetRequiredService<GroupedWrites>();
        var writes = Enumerable.Range(0, 24).Select(async i =>
        {
            await using var scope = svc.Host.Services.CreateAsyncScope();
            return await grouped.RunAsync(scope.ServiceProvider.GetRequiredService<ServiceDb>(), async d =>
            {
                d.LogonThrottles.Add(new LogonThrottle { Mobile = $"row-{i}" });
                await d.SaveChangesAsync();
                // Throws after the save, so the row has already been written and must be undone.
                return i == 7 ? throw new InvalidOperationException("seven fails after writing") : i;
            }, CancellationToken.None);
        }).ToList();

        await Assert.ThrowsAsync<InvalidOperationException>(() => writes[7]);
        // Results follow the order of the list, not of the commits.
        Assert.Equal(Enumerable.Range(0, 24).Where(i => i != 7), await Task.WhenAll(writes.Where((_, i) => i != 7)));
        var rows = await svc.DbAsync(d => d.LogonThrottles.Select(t => t.Mobile).ToListAsync());
        // Commit order is free, so both sides are sorted as text first.
        Assert.Equal(Enumerable.Range(0, 24).Where(i => i != 7).Select(i => $"row-{i}").Order(), rows.Order());
    }
}
