/*
 * Exposes the service's entities as sets on one abstract context, so callers such as Seeder work
 * without knowing the provider. The concrete type still matters at run time: Transactions queues
 * writers only when the context is a SqliteServiceDb. The subclasses add no members of their own;
 * each takes options typed to itself, so the two can be configured separately.
 */
using Bumo.Service.Infrastructure.Entities;
using Microsoft.EntityFrameworkCore;

namespace Bumo.Service.Infrastructure;

/// <summary>The service's database. Each provider has its own subclass so each keeps its own migrations.</summary>
public abstract class ServiceDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();
    public DbSet<CredentialToken> Tokens => Set<CredentialToken>();
    public DbSet<DeviceSession> Sessions => Set<DeviceSession>();
    public DbSet<SmsCode> SmsCodes => Set<SmsCode>();
    public DbSet<LogonThrottle> LogonThrottles => Set<LogonThrottle>();
    public DbSet<BindCode> BindCodes => Set<BindCode>();

    public DbSet<Game> Games => Set<Game>();
    public DbSet<Cargo> Cargos => Set<Cargo>();
    public DbSet<HomeItem> HomeItems => Set<HomeItem>();
    public DbSet<Music> Music => Set<Music>();
    public DbSet<WorkAssignment> WorkAssignments => Set<WorkAssignment>();
    public DbSet<Message> Messages => Set<Message>();
    public DbSet<ContactWay> ContactWays => Set<ContactWay>();

    public DbSet<GameRecord> GameRecords => Set<GameRecord>();
    public DbSet<PracticeRecord> PracticeRecords => Set<PracticeRecord>();
    public DbSet<OwnedCargo> OwnedCargos => Set<OwnedCargo>();
    public DbSet<AccountWork> AccountWorks => Set<AccountWork>();
    public DbSet<Favorite> Favorites => Set<Favorite>();

    /// <summary>
    /// Finds the entity configuration classes of this assembly by reflection, so a new mapping
    /// takes effect by being added there, with no list to extend here. Neither subclass overrides
    /// this, so both providers start from the same mappings.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder modelBuilder) =>
        modelBuilder.ApplyConfigurationsFromAssembly(typeof(ServiceDb).Assembly);
}

/// <summary>SQLite flavour (the default, one file in the data folder).</summary>
public sealed class SqliteServiceDb(DbContextOptions<SqliteServiceDb> options) : ServiceDb(options);

/// <summary>PostgreSQL flavour (a shared deployment).</summary>
public sealed class PostgresServiceDb(DbContextOptions<PostgresServiceDb> options) : ServiceDb(options);
