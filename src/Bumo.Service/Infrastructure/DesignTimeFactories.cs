/*
 * Builds a context for each provider from fixed options, without the service's host or settings,
 * so SQLite and PostgreSQL migrations can be created separately.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Bumo.Service.Infrastructure;

// Used only by the dotnet-ef tool to create migrations; no database is opened.

internal sealed class SqliteDesignFactory : IDesignTimeDbContextFactory<SqliteServiceDb>
{
    public SqliteServiceDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteServiceDb>().UseSqlite("Data Source=design.db").Options);
}

internal sealed class PostgresDesignFactory : IDesignTimeDbContextFactory<PostgresServiceDb>
{
    /// <summary>
    /// The connection string selects no real server; creating a migration needs only the provider
    /// and the model.
    /// </summary>
    public PostgresServiceDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresServiceDb>().UseNpgsql("Host=localhost;Database=design").Options);
}
