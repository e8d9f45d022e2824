using System.Data.Common;

namespace Bumo.Service.Infrastructure;

/// <summary>An account as the ranking lists it to other users.</summary>
public sealed record ListedAccount(int Id, int OpenId, string NickName, string ImgHead, long PracticeTime)
{
    /// <summary>The columns <see cref="At"/> reads, of "Accounts" as a.</summary>
    public const string Columns = """a."Id", a."OpenId", a."NickName", a."ImgHead", a."PracticeTime" """;

    /// <summary>The account in the reader's columns from <paramref name="first"/> on; null when an outer join found none.</summary>
    public static ListedAccount? At(DbDataReader r, int first) => r.IsDBNull(first) ? null
        : new ListedAccount(r.GetInt32(first), r.GetInt32(first + 1), r.GetString(first + 2), r.GetString(first + 3), r.GetInt64(first + 4));
}

/// <summary>
/// The caller's own listing and the value of the "RankingVersion" row, read in one statement with
/// the caller's session: the ranking then needs no read of its own while its kept rows are current.
/// </summary>
public sealed record CallerListing(long RankingVersion, ListedAccount? Account);
