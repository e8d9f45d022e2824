/*
 * Checks when the texture cache uploads, updates, releases or refuses textures, without a real
 * graphics device. FakeGpu writes each call as a line of text, and the tests compare those lines
 * with what they expect. Time is passed in by hand as the second argument of Get and the argument
 * of Sweep, so idle periods need no waiting. xUnit builds a new instance for each test, so the
 * cache, call list and log start fresh.
 */
using Stage;
using Stage.Assets;
using Stage.Raylib.Rendering;

namespace Bumo.Desktop.Tests.Window;

public sealed class TextureCacheTests : IDisposable
{
    /// <summary>Records what reached the GPU.</summary>
    private sealed class FakeGpu : IGpuTextures
    {
        public readonly List<string> Calls = new();
        public bool Refuse;
        /// <summary>
        /// Ids start at 1 because 0 is what Upload returns for a refusal.
        /// </summary>
        private uint _next = 1;

        /// <summary>
        /// Only the first byte is recorded, which is enough to tell apart textures filled with a
        /// single value.
        /// </summary>
        public uint Upload(ReadOnlySpan<byte> rgba, int width, int height, bool smooth)
        {
            Calls.Add($"upload {width}x{height} {rgba[0]}");
            return Refuse ? 0 : _next++;
        }

        public void Update(uint id, ReadOnlySpan<byte> rgba, int width, int height) => Calls.Add($"update {id} {rgba[0]}");

        public void SetSmooth(uint id, bool smooth) => Calls.Add($"smooth {id} {smooth}");

        public void Unload(uint id) => Calls.Add($"unload {id}");
    }

    private readonly FakeGpu _gpu = new();
    private readonly EngineLog _log = new();
    private readonly TextureCache _cache;

    /// <summary>
    /// The ten idle seconds set here are what the times 9 and 11 in the release test are chosen
    /// around.
    /// </summary>
    public TextureCacheTests() => _cache = new TextureCache(_gpu, _log) { IdleSeconds = 10 };

    public void Dispose() => _cache.Dispose();

    /// <summary>
    /// Four bytes per pixel: a 2x2 texture gets 16 equal bytes.
    /// </summary>
    private static Texture Filled(int width, int height, byte value)
    {
        var t = new Texture("t", width, height);
        t.SetPixels(width, height, Enumerable.Repeat(value, width * height * 4).ToArray());
        return t;
    }

    [Fact]
    public void A_texture_is_uploaded_once_and_again_only_when_its_pixels_change()
    {
        var t = Filled(2, 2, 7);
        var id = _cache.Get(t, 0);
        Assert.Equal(id, _cache.Get(t, 1));

        // Same size, new bytes: the id survives and one update is expected. The 4x1 picture below
        // also has 16 bytes, but its changed shape forces an unload and a new upload.
        t.SetPixels(2, 2, Enumerable.Repeat((byte)9, 16).ToArray());
        Assert.Equal(id, _cache.Get(t, 2));
        t.SetPixels(4, 1, new byte[16]);
        var resized = _cache.Get(t, 3);
        t.Smooth = false;
        _cache.Get(t, 4);

        Assert.Equal(["upload 2x2 7", $"update {id} 9", $"unload {id}", "upload 4x1 0", $"smooth {resized} False"], _gpu.Calls);
    }

    [Fact]
    public void A_texture_without_pixels_draws_with_white()
    {
        var encoded = new Texture("art/a.png", [1, 2, 3], 8, 8); // not decoded yet
        // Both calls must give the id of the shared white texture, so the cache holds one entry
        // rather than two.
        Assert.Equal(_cache.Get(Texture.White, 0), _cache.Get(encoded, 0));
        Assert.Equal(1, _cache.Count);
    }

    [Fact]
    public void Textures_left_undrawn_for_a_while_are_released()
    {
        var kept = Filled(1, 1, 1);
        var dropped = Filled(1, 1, 2);
        _cache.Get(kept, 0);
        var droppedId = _cache.Get(dropped, 0);

        // At time 9 the dropped texture has been idle for 9 seconds, under the limit, so both
        // stay. At 11 it has been idle for 11 and goes, while the other was drawn just before the
        // sweep.
        _cache.Get(kept, 9);
        _cache.Sweep(9);
        Assert.Equal(2, _cache.Count);
        _cache.Get(kept, 11);
        _cache.Sweep(11);

        Assert.Equal(1, _cache.Count);
        Assert.Equal($"unload {droppedId}", _gpu.Calls[^1]);
        _cache.Get(dropped, 12);
        Assert.Equal("upload 1x1 2", _gpu.Calls[^1]);
    }

    [Fact]
    public void A_texture_the_gpu_refuses_is_skipped_and_logged_once()
    {
        _gpu.Refuse = true;
        var t = Filled(1, 1, 1);
        Assert.Equal(0u, _cache.Get(t, 0));
        // The second request must still return 0 without adding another error to the log.
        Assert.Equal(0u, _cache.Get(t, 1));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("refused"));
    }
}
