/*
 * Plays store.txt through HeadlessScript.Passes in a data folder of its own, so purchases cannot
 * carry over between runs.
 */
namespace Bumo.Desktop.Tests;

public sealed class StoreScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-store-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void The_store_script_lists_both_kinds_and_buys_with_exactly_enough_points_from_the_main_menu()
    {
        HeadlessScript.Passes("store.txt", _data);
    }
}
