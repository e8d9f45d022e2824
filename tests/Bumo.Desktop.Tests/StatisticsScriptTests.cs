/*
 * Plays statistics.txt through HeadlessScript.Passes; the new data folder means no session records
 * exist beforehand, and Dispose deletes it.
 */
namespace Bumo.Desktop.Tests;

public sealed class StatisticsScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-statistics-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void A_new_user_finds_no_records_and_after_a_history_of_sessions_the_totals_charts_and_rows()
    {
        HeadlessScript.Passes("statistics.txt", _data);
    }
}
