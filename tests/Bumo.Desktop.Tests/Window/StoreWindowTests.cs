namespace Bumo.Desktop.Tests.Window;

/// <summary>The store in a window from the main menu: both tabs are photographed and each must show something new.</summary>
public sealed class StoreWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-store-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // The script names its pictures; they land in the working folder.
    private static readonly string[] _shots = ["store-1-real.png", "store-2-virtual.png"];

    [WindowFact]
    public void The_store_photographs_the_real_goods_and_the_virtual_goods()
    {
        var run = WindowScript.Passes(_dir, "store.txt", limit: TimeSpan.FromMinutes(3));

        Screenshots.EachShowsSomethingNew(_dir, _shots, run);
    }
}
