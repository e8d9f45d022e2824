/*
 * Checks how GameGallery turns a picture file into a texture and how it asks an outside chooser
 * program for such a file. Pictures are drawn with SkiaSharp into a temporary directory that
 * belongs to one test instance. The first test calls the static Load directly; the second goes
 * through GetImage, whose answer comes by callback and is awaited by stepping the app.
 */
using SkiaSharp;

namespace OrvFramework.Tests.Screens.Gallery;

public sealed class GameGalleryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-gallery-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_big_picture_is_scaled_to_512_on_its_longer_side_and_a_bad_file_gives_nothing()
    {
        using var app = new AppHarness();
        var png = Path.Combine(_dir, "wide.png");
        File.WriteAllBytes(png, SolidPng(1024, 256, new SKColor(0xFF, 0x7A, 0x45)));
        var texture = GameGallery.Load(png)!;
        // Both sides shrink by the same factor: 1024 to 512 is a half, so 256 becomes 128.
        Assert.Equal((512, 128), (texture.Width, texture.Height));
        // One flat colour survives the scaling, so the first pixel still reads red, green, blue
        // and full alpha.
        Assert.Equal(new byte[] { 0xFF, 0x7A, 0x45, 0xFF }, texture.Pixels![..4]);

        var bad = Path.Combine(_dir, "bad.png");
        File.WriteAllText(bad, "not a picture");
        Assert.Null(GameGallery.Load(bad));
        Assert.Null(GameGallery.Load(Path.Combine(_dir, "missing.png")));
    }

    [Fact]
    public void The_chooser_gets_its_options_one_by_one_and_its_pick_reaches_the_callback()
    {
        if (OperatingSystem.IsWindows()) return; // a shell script stands in for the chooser
        using var app = new AppHarness();
        // Shell syntax in the name: a path expanded by a shell on the way would no longer name
        // this file.
        var png = Path.Combine(_dir, "pick $(touch x).png");
        File.WriteAllBytes(png, SolidPng(8, 8, new SKColor(1, 2, 3)));
        var args = Path.Combine(_dir, "args.txt");
        var chooser = Path.Combine(_dir, "chooser.sh");
        // The script writes each argument on its own line to args.txt, then prints the picture's
        // path as its pick. The single quotes keep the $(...) in the name literal.
        File.WriteAllText(chooser, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{args}'\nprintf '%s\\n' '{png}'\n");
        File.SetUnixFileMode(chooser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var gallery = new Stage.SceneObject("Gallery").AddComponent<GameGallery>();
        gallery.Chooser = chooser;
        app.Step();
        Assert.Same(gallery, GameGallery.Instance);
        Stage.Assets.Texture? picked = null;
        gallery.GetImage(t => picked = t);
        Assert.True(app.Driver.StepUntil(() => picked is not null, 10), app.LogText);
        Assert.Equal((8, 8), (picked!.Width, picked.Height));
        // The filter must arrive as one argument, its spaces and star untouched.
        Assert.Equal(["--file-selection", "--title", GameGallery.Title, "--file-filter", "PNG | *.png"], File.ReadAllLines(args));
        Assert.False(File.Exists(Path.Combine(_dir, "x")));
    }

    internal static byte[] SolidPng(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
