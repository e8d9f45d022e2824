namespace Bumo.Desktop.Tests.Window;

/// <summary>The handbook in a window: the cover, a page held mid-curl at three angles, the turned spread; each must show something new.</summary>
public sealed class HandbookWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-handbook-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots =
        ["handbook-1-cover.png", "handbook-2-curl-lift.png", "handbook-3-curl-half.png", "handbook-4-curl-over.png", "handbook-5-turned.png"];

    [WindowFact]
    public void A_dragged_corner_curls_the_page_at_three_angles_and_turns_it()
    {
        var run = WindowScript.Passes(_dir, "handbook.txt", limit: TimeSpan.FromMinutes(2));

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
