namespace Bumo.Desktop.Tests.Window;

/// <summary>The music library in a window from the main menu: every stop of the script is photographed and must show something new.</summary>
public sealed class MusicWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-music-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots = ["music-1-playing.png", "music-2-bind.png", "music-3-unlocked.png"];

    [WindowFact]
    public void The_library_photographs_a_track_playing_the_bind_form_and_the_unlocked_track_playing()
    {
        var run = WindowScript.Passes(_dir, "music.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
