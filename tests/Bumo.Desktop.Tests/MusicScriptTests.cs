/*
 * Plays the music script headless on a temporary data folder that Dispose deletes, leaving the
 * pass checks to HeadlessScript.
 */
namespace Bumo.Desktop.Tests;

public sealed class MusicScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("bumo-music-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void The_library_searches_favourites_plays_and_a_bound_code_unlocks_a_track_from_the_main_menu()
    {
        HeadlessScript.Passes("music.txt", _data);
    }
}
