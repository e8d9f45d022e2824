using Bumo.Service.Infrastructure;

namespace Bumo.Service.Security;

/// <summary>
/// What a log-on writes, worked out before it joins the writers (keys, the new token, its hash and
/// the times), so that the writer's turn is the statements alone. With <see cref="PresentedHash"/>
/// the token is only rotated while it is still the device's live one.
/// </summary>
internal sealed record LogOnChange(int AccountId, string Key, string TokenHash, string? PresentedHash, long Now,
    long TokenExpires, long SessionExpires, int SessionsKept);

/// <summary>
/// The statements of a log-on, as kept commands. On SQLite they run one after another inside the
/// grouped writer's transaction; on PostgreSQL the whole log-on is one statement (its changes in
/// data-modifying WITH clauses), atomic on its own: one round trip where a transaction took five.
/// </summary>
internal static class SessionWrites
{
    // Parameters: @p0 account, @p1 device key, @p2 new token hash, @p3 now, @p4 token expiry, then
    // @p5 the presented token's hash where there is one.
    private const string Rotate = """
        UPDATE "Tokens" SET "TokenHash" = @p2, "CreatedAt" = @p3, "ExpiresAt" = @p4
        WHERE "AccountId" = @p0 AND "DeviceId" = @p1
        """;

    private static readonly string _rotatePresented = Rotate + OnlyIfLive("@p5");

    private static string OnlyIfLive(string presented) => $"""
         AND "TokenHash" = {presented} AND "ExpiresAt" > @p3
        """;

    private const string Issue = """
        INSERT INTO "Tokens" ("AccountId", "DeviceId", "TokenHash", "CreatedAt", "ExpiresAt") VALUES (@p0, @p1, @p2, @p3, @p4)
        """;

    // Parameters: @p0 account, @p1 device key, @p2 now, @p3 session expiry.
    private const string UpsertSession = """
        INSERT INTO "Sessions" ("DeviceId", "AccountId", "CreatedAt", "LastUsedAt", "ExpiresAt") VALUES (@p1, @p0, @p2, @p2, @p3)
        ON CONFLICT ("DeviceId") DO UPDATE SET "AccountId" = excluded."AccountId", "CreatedAt" = excluded."CreatedAt",
            "LastUsedAt" = excluded."LastUsedAt", "ExpiresAt" = excluded."ExpiresAt"
        """;

    // The sessions a new one on the device ends: the account's others beyond the newest kept (@p2).
    private const string Others = """
        "Sessions" WHERE "AccountId" = @p0 AND "DeviceId" <> @p1
        """;

    private const string EndsAny = "SELECT count(*) FROM " + Others;

    private static readonly string _endSqliteTokens = End("Tokens", sqlite: true);
    private static readonly string _endSqliteSessions = End("Sessions", sqlite: true);
    private static readonly string _endPostgresTokens = End("Tokens", sqlite: false);
    private static readonly string _endPostgresSessions = End("Sessions", sqlite: false);

    private static string End(string table, bool sqlite) =>
        $"""DELETE FROM "{table}" WHERE "AccountId" = @p0 AND "DeviceId" IN (SELECT "DeviceId" FROM {Others} ORDER BY "CreatedAt" DESC {(sqlite ? "LIMIT -1 " : "")}OFFSET @p2)""";

    /// <summary>Rotates or issues the device's token and starts its session; false when the presented token was not live.</summary>
    public static async Task<bool> LogOnAsync(ServiceDb db, LogOnChange c)
    {
        if (db is not SqliteServiceDb) return await LogOnInOneAsync(db, c);
        int rotated = c.PresentedHash is { } presented
            ? await KeptCommands.ExecuteAsync(db, _rotatePresented, c.AccountId, c.Key, c.TokenHash, c.Now, c.TokenExpires, presented)
            : await KeptCommands.ExecuteAsync(db, Rotate, c.AccountId, c.Key, c.TokenHash, c.Now, c.TokenExpires);
        if (rotated == 0)
        {
            if (c.PresentedHash is not null) return false;
            await KeptCommands.ExecuteAsync(db, Issue, c.AccountId, c.Key, c.TokenHash, c.Now, c.TokenExpires);
        }
        await StartSessionAsync(db, c.AccountId, c.Key, c.Now, c.SessionExpires, c.SessionsKept);
        return true;
    }

    /// <summary>
    /// Replaces whatever session the device (its key) had; beyond <paramref name="kept"/> others the
    /// account's oldest sessions end, with their tokens. Joins the caller's transaction.
    /// </summary>
    public static async Task StartSessionAsync(ServiceDb db, int accountId, string key, long now, long expires, int kept)
    {
        await KeptCommands.ExecuteAsync(db, UpsertSession, accountId, key, now, expires);
        // Almost always nothing ends: counted first, so the common log-on costs one read here, not two deletes.
        if (await KeptCommands.ScalarAsync(db, EndsAny, accountId, key) <= kept) return;
        bool sqlite = db is SqliteServiceDb;
        await KeptCommands.ExecuteAsync(db, sqlite ? _endSqliteTokens : _endPostgresTokens, accountId, key, kept);
        await KeptCommands.ExecuteAsync(db, sqlite ? _endSqliteSessions : _endPostgresSessions, accountId, key, kept);
    }

    // Statements in WITH all see the database as it was when the statement began, and all run to the
    // end whether read or not; the session, and the end of others, follow only from a token written.
    // @p5 session expiry, @p6 sessions kept, @p7 the presented token's hash.
    private const string InOneTail = """
        , session AS (
            INSERT INTO "Sessions" ("DeviceId", "AccountId", "CreatedAt", "LastUsedAt", "ExpiresAt")
            SELECT @p1, @p0, @p3, @p3, @p5 WHERE EXISTS (SELECT 1 FROM token)
            ON CONFLICT ("DeviceId") DO UPDATE SET "AccountId" = excluded."AccountId", "CreatedAt" = excluded."CreatedAt",
                "LastUsedAt" = excluded."LastUsedAt", "ExpiresAt" = excluded."ExpiresAt"
            RETURNING 1),
        ended AS (
            SELECT "DeviceId" FROM "Sessions" WHERE "AccountId" = @p0 AND "DeviceId" <> @p1 AND EXISTS (SELECT 1 FROM token)
            ORDER BY "CreatedAt" DESC OFFSET @p6),
        ended_tokens AS (DELETE FROM "Tokens" WHERE "AccountId" = @p0 AND "DeviceId" IN (SELECT "DeviceId" FROM ended)),
        ended_sessions AS (DELETE FROM "Sessions" WHERE "AccountId" = @p0 AND "DeviceId" IN (SELECT "DeviceId" FROM ended))
        SELECT count(*) FROM session
        """;

    private static readonly string _inOnePresented = "WITH token AS (" + Rotate + OnlyIfLive("@p7") + " RETURNING 1)" + InOneTail;

    // A token is issued where there was none to rotate.
    private const string InOneFresh = "WITH rotated AS (" + Rotate + """
         RETURNING 1),
        issued AS (
            INSERT INTO "Tokens" ("AccountId", "DeviceId", "TokenHash", "CreatedAt", "ExpiresAt")
            SELECT @p0, @p1, @p2, @p3, @p4 WHERE NOT EXISTS (SELECT 1 FROM rotated)
            RETURNING 1),
        token AS (SELECT 1 FROM rotated UNION ALL SELECT 1 FROM issued)
        """ + InOneTail;

    private static async Task<bool> LogOnInOneAsync(ServiceDb db, LogOnChange c) => c.PresentedHash is { } presented
        ? await KeptCommands.ScalarAsync(db, _inOnePresented, c.AccountId, c.Key, c.TokenHash, c.Now, c.TokenExpires, c.SessionExpires, c.SessionsKept, presented) > 0
        : await KeptCommands.ScalarAsync(db, InOneFresh, c.AccountId, c.Key, c.TokenHash, c.Now, c.TokenExpires, c.SessionExpires, c.SessionsKept) > 0;
}
