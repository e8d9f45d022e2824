using Bumo.Service.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Bumo.Service.Infrastructure;

internal static class DatabaseSetup
{
    public const string SqliteFile = "bumo-service.db";

    /// <summary>Both providers' pools; <see cref="ServiceDb"/> is the one the settings name, the other is never made.</summary>
    public static IServiceCollection AddServiceDb(this IServiceCollection services)
    {
        services.AddDbContextPool<PostgresServiceDb>((sp, b) => b.UseNpgsql(PostgresConnection(sp.GetRequiredService<ServiceOptions>())));
        services.AddDbContextPool<SqliteServiceDb>((sp, b) =>
        {
            var options = sp.GetRequiredService<ServiceOptions>();
            b.UseSqlite(SqliteConnection(options));
            b.AddInterceptors(new SqlitePragmasOnOpen(options));
        });
        services.AddSingleton<OpenConnections>();
        services.AddHostedService<SqliteCheckpoints>();
        services.AddScoped<ServiceDb>(sp => sp.GetRequiredService<ServiceOptions>().Database == DatabaseProvider.Postgres
            ? sp.GetRequiredService<PostgresServiceDb>() : sp.GetRequiredService<SqliteServiceDb>());
        return services;
    }

    /// <summary>Brings the schema up to date (migrations) and, for SQLite, switches the file to WAL.</summary>
    public static async Task MigrateAsync(ServiceDb db, CancellationToken ct)
    {
        if (db is SqliteServiceDb)
        {
            if (!await AllAppliedAsync(db, ct)) await db.Database.MigrateAsync(ct);
        }
        else await MigrateOneAtATimeAsync(db, ct);
        if (db is SqliteServiceDb)
            // WAL lets readers go on while one writer commits; the mode is kept in the file.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
    }

    // A returning start finds nothing to apply. EF's own look (pending migrations, or migrating,
    // which also takes and releases its lock) first builds a model of the history table: 60 to
    // 90 ms of a start, where reading the table is one statement.
    private static async Task<bool> AllAppliedAsync(ServiceDb db, CancellationToken ct)
    {
        const string history = HistoryRepository.DefaultTableName;
        var applied = new HashSet<string>(StringComparer.Ordinal);
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await using var command = db.Database.GetDbConnection().CreateCommand();
            command.CommandText = $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{history}'";
            if (Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) == 0) return false;
            command.CommandText = $"SELECT \"MigrationId\" FROM \"{history}\"";
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct)) applied.Add(reader.GetString(0));
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
        return db.Database.GetMigrations().All(applied.Contains);
    }

    // Instances starting together on one PostgreSQL database would each apply the same migrations;
    // a session lock held on the migrating connection lets one do it and the others find it done.
    private static async Task MigrateOneAtATimeAsync(ServiceDb db, CancellationToken ct)
    {
        const long migrationLock = 0x42756D6F; // "Bumo"
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_lock({migrationLock})", ct);
            try { await db.Database.MigrateAsync(ct); }
            finally { await db.Database.ExecuteSqlRawAsync($"SELECT pg_advisory_unlock({migrationLock})", CancellationToken.None); }
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    // Statements the service runs often are prepared on each server connection after a few uses
    // (a log-on's planning took longer than its execution); a deployment's own figure is kept.
    private static string? PostgresConnection(ServiceOptions options)
    {
        if (options.ConnectionString is not { Length: > 0 } given) return options.ConnectionString;
        var b = new Npgsql.NpgsqlConnectionStringBuilder(given);
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        return b.ToString();
    }

    private static string SqliteConnection(ServiceOptions options)
    {
        if (options.ConnectionString is { Length: > 0 } given) return given;
        var dir = options.ResolveDataDir();
        var file = Path.Combine(dir, SqliteFile);
        CreateOwnerOnly(dir, file);
        return new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Pooling = true,
            // Seconds a statement waits for the write lock before giving up.
            DefaultTimeout = 30,
        }.ToString();
    }

    // The file holds the accounts; SQLite gives its journal and WAL files the mode of the database
    // file, so making that one owner-only before SQLite first opens it covers all three.
    private static void CreateOwnerOnly(string dir, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Directory.CreateDirectory(dir, owner | UnixFileMode.UserExecute);
        try
        {
            if (!File.Exists(file)) new FileStream(file, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = owner }).Dispose();
            else if ((File.GetUnixFileMode(file) & ~owner) != 0) File.SetUnixFileMode(file, File.GetUnixFileMode(file) & owner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever is wrong with the path, SQLite says so when it opens it, where it is reported.
        }
    }

    /// <summary>
    /// What makes a start cheap: the SQLite model comes compiled (<c>CompiledModels/Sqlite</c>, found
    /// through its assembly attribute; building it from the configurations took a third of a second),
    /// and migrating skips its comparison of the migrations' snapshot with the model, which builds
    /// both from their configurations (0.2 s or more). The schema tests make that comparison instead.
    /// </summary>
    public static IServiceCollection StartServiceDbQuickly(this IServiceCollection services)
    {
        static void NoModelCheck(DbContextOptionsBuilder b) => b.ConfigureWarnings(w => w.Ignore(RelationalEventId.PendingModelChangesWarning));
        services.ConfigureDbContext<SqliteServiceDb>(NoModelCheck);
        services.ConfigureDbContext<PostgresServiceDb>(NoModelCheck);
        return services;
    }
}
