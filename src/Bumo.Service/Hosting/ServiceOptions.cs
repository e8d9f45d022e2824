using Bumo.Service.GameServer;

namespace Bumo.Service.Hosting;

public enum DatabaseProvider
{
    Sqlite,
    Postgres,
}

/// <summary>Who delivers SMS codes; a real gateway is registered as an <c>ISmsSender</c> over either.</summary>
public enum SmsSenderKind
{
    /// <summary>Console + in-memory lookup (<c>DevelopmentSmsSink</c>).</summary>
    Development,
    /// <summary>Every send fails: nobody can register or reset.</summary>
    Disabled,
}

/// <summary>
/// Settings of one service instance. Standalone they come from the "Bumo" section of
/// appsettings.json and BUMO__* environment variables; embedded, the caller fills them in.
/// </summary>
public sealed class ServiceOptions
{
    /// <summary>The configuration section standalone settings are bound from.</summary>
    public const string Section = "Bumo";

    /// <summary>Folder of the SQLite file (bumo-service.db); created when missing. Default: the user's local data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Addresses to listen on (used by the embedding API; standalone takes --urls). Port 0 picks a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    public DatabaseProvider Database { get; set; } = DatabaseProvider.Sqlite;

    /// <summary>Required for PostgreSQL; for SQLite it replaces the file in <see cref="DataDir"/>.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>
    /// SQLite flushes every commit to disk before the reply (synchronous=FULL). Off, a power cut may
    /// lose the last commits (never the file); about three times the write rate under load.
    /// </summary>
    public bool SqliteDurableCommits { get; set; } = true;

    /// <summary>Folder served under /media/ (thumb/, audio/, score/). Default: the media shipped with the service.</summary>
    public string? MediaDir { get; set; }

    /// <summary>Resource base announced by the init reply, ending in "/"; default: the request's own host + "/media/".</summary>
    public string? PublicMediaUrl { get; set; }

    /// <summary>development (console + in-memory lookup) or disabled; a real gateway is registered as an <c>ISmsSender</c>.</summary>
    public SmsSenderKind SmsSender { get; set; } = SmsSenderKind.Development;

    /// <summary>
    /// Send registration codes back in the SMS reply, for the app's registration screen, which then
    /// compares the typed code with it. That lets anyone register a number without owning it, so it
    /// is only for a service one user runs for themselves (the desktop program's embedded one turns it
    /// on). A registered number gets a random stand-in, so the reply does not tell the two apart;
    /// reset codes are never sent back.
    /// </summary>
    public bool EchoRegistrationSmsCode { get; set; }

    /// <summary>SMS sends per client address (IPv6: per /64) within any 60 seconds; 0 turns the limit off.</summary>
    public int SmsPerAddressPerMinute { get; set; } = 5;

    /// <summary>SMS sends per client address (IPv6: per /64) within any 24 hours; 0 turns the limit off.</summary>
    public int SmsPerAddressPerDay { get; set; } = 50;

    /// <summary>SMS sends of the whole service within any 24 hours, whatever the sender; 0 turns the budget off.</summary>
    public int SmsDailyBudget { get; set; } = 2000;

    /// <summary>Binding codes one account may hold.</summary>
    public int BindCodesPerAccount { get; set; } = 1;

    /// <summary>PBKDF2-HMAC-SHA256 iterations; lower it only for tests.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>
    /// Password checks running at once in this instance; 0 is one per processor. As many more may
    /// wait for one; past that a log-on is answered "too many requests" at once.
    /// </summary>
    public int PasswordHashConcurrency { get; set; }

    /// <summary>
    /// Password checks one client address may have running or waiting; 0 is a quarter of
    /// <see cref="PasswordHashConcurrency"/> (at least 1). Leaves the other addresses their cores.
    /// </summary>
    public int PasswordHashesPerClient { get; set; }

    /// <summary>Format of the signed text, {0} = t and {1} = deviceIdentifier; must equal the app's.</summary>
    public string SignPattern { get; set; } = "{0},{1}";

    /// <summary>How far t may be from the server clock, in seconds.</summary>
    public int ClockSkewSeconds { get; set; } = 300;

    /// <summary>Requests per second and per client address before 429; 0 turns the limiter off.</summary>
    public int RateLimitPerSecond { get; set; } = 50;

    /// <summary>Burst allowance of the rate limiter (requests).</summary>
    public int RateLimitBurst { get; set; } = 200;

    /// <summary>
    /// Reverse proxies in front of the service: addresses or networks, comma-separated
    /// ("10.0.0.5, 10.1.0.0/16"). A request from one of them counts as coming from the address the
    /// proxy put last in X-Forwarded-For (rate limits, per-address limits); from anywhere else the
    /// header is ignored. Empty: the peer's own address counts.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    public int SessionLifetimeDays { get; set; } = 30;

    /// <summary>A session unused for this many days ends, whatever its lifetime.</summary>
    public int SessionIdleDays { get; set; } = 30;

    /// <summary>Live sessions per account; a log-on beyond it ends the account's oldest session and its token.</summary>
    public int MaxSessionsPerAccount { get; set; } = 10;
    public int TokenLifetimeDays { get; set; } = 90;

    /// <summary>Newest inner version the init reply announces; 0 echoes the caller's (no update offered).</summary>
    public int InnerVersion { get; set; }

    /// <summary>Fill the catalogue (games, goods, music, homework, messages) at start-up when it is empty.</summary>
    public bool Seed { get; set; } = true;

    /// <summary>
    /// With <see cref="Seed"/>: add a few demonstration practisers with sessions when the service
    /// has no session yet, so a fresh ranking is not empty. A shared deployment turns it off.
    /// </summary>
    public bool SeedPractisers { get; set; } = true;

    /// <summary>
    /// Embedded start only: listen at once and migrate and seed behind it (calls that need the
    /// database wait for it), so an app's launch call is not held up by a cold database start.
    /// </summary>
    public bool PrepareDatabaseInBackground { get; set; }

    /// <summary>
    /// A MaxMind-format city database file for <c>GET /location/ip</c> (see README, "The location
    /// lookup"); empty or unreadable: every address is "unknown".
    /// </summary>
    public string CityDatabase { get; set; } = "";

    /// <summary>When set, the location lookup answers only requests whose <c>ak</c> is this key.</summary>
    public string LocationAccessKey { get; set; } = "";

    /// <summary>The game server beside the Web API; off unless <see cref="GameServerOptions.Listen"/> is set.</summary>
    public GameServerOptions GameServer { get; set; } = new();

    /// <summary>Every setting of this instance onto <paramref name="target"/> (an embedding caller's settings into the options system).</summary>
    internal void CopyTo(ServiceOptions target)
    {
        foreach (var p in typeof(ServiceOptions).GetProperties())
            if (p.CanWrite) p.SetValue(target, p.GetValue(this));
    }

    internal string ResolveDataDir() => DataDir is { Length: > 0 } d
        ? Path.GetFullPath(d)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Bumo.Service");

    internal string ResolveMediaDir() => MediaDir is { Length: > 0 } m
        ? Path.GetFullPath(m)
        : Path.Combine(AppContext.BaseDirectory, "BumoServiceMedia");
}
