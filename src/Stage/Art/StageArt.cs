using Stage.Assets;

namespace Stage.Art;

/// <summary>
/// Installs the decoding art importers into an asset store: PNG, JPEG (and the other bitmap
/// formats the decoder knows) into pixels, SVG into <see cref="VectorTexture"/>, and sprites with
/// their optional "*.sprite.yaml" sidecar. Hosts call <see cref="Install"/> once per store.
/// </summary>
/// <remarks>
/// An installer rather than the store's defaults: the store stays a plain loader that only sniffs
/// headers, so tools and tests that never draw do not load the native decoder, and an app can
/// still swap either importer for its own.
/// </remarks>
public static class StageArt
{
    /// <summary>The extension of a sprite's sidecar, appended to the image's path ("panel.svg.sprite.yaml").</summary>
    public const string SidecarSuffix = ".sprite.yaml";

    /// <summary>Replaces the store's texture and sprite importers. Failed decodes give null with a warning.</summary>
    public static void Install(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Decoding touches nothing but the file, so a prefetch may decode on a worker.
        store.RegisterImporter<Texture>(ImportTexture, offMainThread: true);
        store.RegisterImporter<Sprite>((path, bytes) => ImportSprite(store, path, bytes));
    }

    /// <summary>
    /// Parses and draws a tiny picture on a worker thread, so the decoders' one-time start (native
    /// library, parser set-up, code compilation) is paid while a host opens its window instead of by
    /// the first scene. The task faults only if the decoders cannot work at all.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() =>
    {
        var art = VectorTexture.Parse("warm-up.svg", _warmUpSvg);
        art.ResolveFor(art.Width, art.Height);
    });

    private static readonly byte[] _warmUpSvg = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" viewBox="0 0 8 8"><rect x="1" y="1" width="6" height="6" rx="2" fill="#F47B3C" stroke="#141A2E"/></svg>"""u8.ToArray();

    /// <summary>
    /// Decodes an image file: SVG into a vector texture, bitmaps into pixels. Null for a file that is
    /// no image; throws <see cref="InvalidDataException"/> with the reason for a damaged one.
    /// </summary>
    public static Texture? ImportTexture(string path, byte[] bytes)
    {
        if (ArtFormats.IsSvg(path, bytes)) return VectorTexture.Parse(path, bytes);
        if (!ArtFormats.IsBitmap(path, bytes)) return null;
        var decoded = BitmapDecoder.Decode(bytes);
        var texture = new Texture(path, bytes, decoded.Width, decoded.Height);
        texture.SetPixels(decoded.Width, decoded.Height, decoded.Rgba);
        return texture;
    }

    private static Sprite? ImportSprite(AssetStore store, string path, byte[] bytes)
    {
        // Share the texture with Load<Texture> of the same path, so both see one upload.
        if (store.Cached(typeof(Texture), path) is not Texture texture)
        {
            texture = ImportTexture(path, bytes) ?? throw new InvalidDataException("not an image");
            store.AddToCache(path, typeof(Texture), texture);
        }
        var sprite = new Sprite(texture);
        var sidecarPath = path + SidecarSuffix;
        var sidecar = store.ReadBytes(sidecarPath, out var error);
        if (sidecar is not null) SpriteSidecar.Apply(sprite, sidecarPath, sidecar, store.Engine.Log);
        else if (error != AssetStore.NotFound(sidecarPath)) store.Engine.Log.Warning($"{sidecarPath}: {error}");
        return sprite;
    }
}
