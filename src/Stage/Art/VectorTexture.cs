using SkiaSharp;
using Stage.Assets;
using Svg.Skia;

namespace Stage.Art;

/// <summary>
/// SVG art. <see cref="Texture.Width"/> and <see cref="Texture.Height"/> are its nominal size (the
/// SVG's width and height, else its view box), in which sprite rects and borders are given. It has
/// no pixels of its own: draw the raster <see cref="ResolveFor"/> returns, with UVs taken from the
/// nominal size (a raster always covers the whole art, so normalised UVs carry over).
/// </summary>
public sealed class VectorTexture : Texture
{
    /// <summary>How many rasters of different sizes are kept; the least recently drawn goes first.</summary>
    public const int CachedRasters = 6;

    private readonly SKSvg _svg;
    private readonly SKRect _bounds;
    private readonly List<Texture> _rasters = new(CachedRasters);

    private VectorTexture(string path, byte[] bytes, SKSvg svg, SKRect bounds, int width, int height)
        : base(path, bytes, width, height)
    {
        _svg = svg;
        _bounds = bounds;
    }

    /// <summary>Rasters made so far, including those since dropped from the cache.</summary>
    public int RasterCount { get; private set; }

    /// <summary>
    /// A raster of the art for <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> screen
    /// pixels covered by the whole texture. Sizes are rounded up in steps of at most a sixteenth, so
    /// nearby sizes share one raster; a size that is not positive and finite means the nominal size.
    /// </summary>
    public override Texture ResolveFor(float pixelWidth, float pixelHeight)
    {
        var (w, h) = RasterSteps.Size(Usable(pixelWidth) ? pixelWidth : Width, Usable(pixelHeight) ? pixelHeight : Height);
        for (var i = 0; i < _rasters.Count; i++)
        {
            var raster = _rasters[i];
            if (raster.Width != w || raster.Height != h) continue;
            if (i > 0)
            {
                _rasters.RemoveAt(i);
                _rasters.Insert(0, raster);
            }
            return raster;
        }
        var made = Rasterize(w, h);
        if (made is null) return Texture.White;
        if (_rasters.Count == CachedRasters) _rasters.RemoveAt(CachedRasters - 1);
        _rasters.Insert(0, made);
        return made;
    }

    /// <summary>Parses SVG text; throws <see cref="InvalidDataException"/> with the reason when it is not usable art.</summary>
    internal static VectorTexture Parse(string path, byte[] bytes)
    {
        var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        SKPicture? picture;
        try
        {
            using var reader = SvgSafety.Clean(bytes).CreateReader();
            picture = svg.Load(reader);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            svg.Dispose();
            throw new InvalidDataException($"not a readable SVG ({e.Message})", e);
        }
        var bounds = picture?.CullRect ?? SKRect.Empty;
        // The library invents a size for art that gives none; sprite units need a real one.
        if (picture is null || ImageSize.Read(path, bytes) == (0, 0) || !(bounds.Width > 0 && bounds.Height > 0) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height))
        {
            svg.Dispose();
            throw new InvalidDataException("SVG has no drawable size (give the root width and height or a viewBox)");
        }
        var (w, h) = ((int)MathF.Ceiling(bounds.Width), (int)MathF.Ceiling(bounds.Height));
        return new VectorTexture(path, bytes, svg, bounds, w, h);
    }

    private Texture? Rasterize(int w, int h)
    {
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(w / _bounds.Width, h / _bounds.Height);
                canvas.Translate(-_bounds.Left, -_bounds.Top);
                canvas.DrawPicture(_svg.Picture);
            }
            var rgba = new byte[w * h * 4];
            var unpremul = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    if (!bitmap.PeekPixels().ReadPixels(unpremul, (nint)p, unpremul.RowBytes, 0, 0))
                        throw new InvalidOperationException("pixel conversion failed");
                }
            }
            var raster = new Texture($"{Path}@{w}x{h}", [], 0, 0) { Smooth = Smooth };
            raster.SetPixels(w, h, rgba);
            RasterCount++;
            return raster;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.CurrentOrNull?.Log.Warning($"{Path}: could not rasterise at {w}x{h}: {e.Message}");
            return null;
        }
    }

    private static bool Usable(float size) => float.IsFinite(size) && size > 0;
}
