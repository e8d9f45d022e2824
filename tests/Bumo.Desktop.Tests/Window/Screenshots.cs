using SkiaSharp;

namespace Bumo.Desktop.Tests.Window;

/// <summary>What the window tests measure on a screenshot.</summary>
internal static class Screenshots
{
    /// <summary>Distinct colours among pixels sampled every <paramref name="step"/> pixels; a blank picture has a handful.</summary>
    public static int DistinctColours(SKBitmap image, int step = 2)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += step)
            for (var x = 0; x < image.Width; x += step)
                seen.Add((uint)image.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>Share of pixels, sampled every 4, whose RGB sum differs by more than <paramref name="threshold"/> between two pictures of one size.</summary>
    public static double ChangedShare(SKBitmap a, SKBitmap b, int threshold)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0, all = 0;
        for (var y = 0; y < a.Height; y += 4)
            for (var x = 0; x < a.Width; x += 4)
            {
                all++;
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > threshold) changed++;
            }
        return changed / (double)all;
    }

    /// <summary>Each named picture in <paramref name="dir"/> exists, is not blank and differs from the one before it (a script's stops, in order).</summary>
    public static void EachShowsSomethingNew(string dir, IEnumerable<string> names, object run)
    {
        SKBitmap? previous = null;
        try
        {
            foreach (var name in names)
            {
                var image = SKBitmap.Decode(Path.Combine(dir, name));
                Assert.True(image is not null, $"{name} was not saved\n{run}");
                Assert.True(DistinctColours(image) > 100, $"{name} is nearly blank");
                if (previous is not null)
                    Assert.True(ChangedShare(previous, image, threshold: 30) > 0.05, $"{name} looks like the screen before it");
                previous?.Dispose();
                previous = image;
            }
        }
        finally
        {
            previous?.Dispose();
        }
    }
}
