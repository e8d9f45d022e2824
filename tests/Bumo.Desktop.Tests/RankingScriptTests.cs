/*
 * Plays ranking.txt through HeadlessScript.Passes; the fresh data folder keeps earlier runs' data
 * out and is deleted by Dispose.
 */
namespace Bumo.Desktop.Tests;

public sealed class RankingScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-ranking-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void A_new_user_finds_the_practisers_with_medals_and_themselves_not_yet_ranked()
    {
        HeadlessScript.Passes("ranking.txt", _data);
    }
}
