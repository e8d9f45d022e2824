using Stage.Assets;

namespace Stage.Raylib.Rendering;

/// <summary>The GPU side of textures: ids, uploads, sampling. Zero is never a valid id.</summary>
internal interface IGpuTextures
{
    /// <summary>Uploads RGBA pixels (straight alpha, rows from the top); 0 when the GPU refused.</summary>
    uint Upload(ReadOnlySpan<byte> rgba, int width, int height, bool smooth);

    /// <summary>Replaces the pixels of a texture of the same size.</summary>
    void Update(uint id, ReadOnlySpan<byte> rgba, int width, int height);

    void SetSmooth(uint id, bool smooth);

    void Unload(uint id);
}

/// <summary>
/// GPU copies of engine textures, keyed by the texture object: uploaded on first use, uploaded
/// again when <see cref="Texture.Version"/> changes, released once unused for <see cref="IdleSeconds"/>.
/// A texture without pixels draws as white.
/// </summary>
internal sealed class TextureCache(IGpuTextures gpu, EngineLog log) : IDisposable
{
    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public int Width;
        public int Height;
        public bool Smooth;
        public double LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _refused = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _idle = new();
    private double _lastSweep;

    /// <summary>How long a texture may go undrawn before its GPU copy is released.</summary>
    public double IdleSeconds { get; init; } = 10;

    /// <summary>GPU textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU id to draw <paramref name="texture"/> with at time <paramref name="now"/> (seconds); 0 when it cannot be drawn.</summary>
    public uint Get(Texture texture, double now)
    {
        if (texture.Pixels is not { } pixels || texture.Width == 0 || texture.Height == 0)
            return ReferenceEquals(texture, Texture.White) ? 0 : Get(Texture.White, now);

        if (!_entries.TryGetValue(texture, out var entry))
        {
            var id = gpu.Upload(pixels, texture.Width, texture.Height, texture.Smooth);
            if (id == 0)
            {
                // Logged once: a texture the GPU refuses (too large, out of memory) would fill the log every frame.
                if (_refused.Add(texture)) log.Error($"the GPU refused texture '{texture.Path}' ({texture.Width}x{texture.Height})");
                return 0;
            }
            entry = new Entry { Id = id, Version = texture.Version, Width = texture.Width, Height = texture.Height, Smooth = texture.Smooth };
            _entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Width == texture.Width && entry.Height == texture.Height)
                gpu.Update(entry.Id, pixels, texture.Width, texture.Height);
            else
            {
                gpu.Unload(entry.Id);
                _entries.Remove(texture);
                return Get(texture, now);
            }
            entry.Version = texture.Version;
        }
        if (entry.Smooth != texture.Smooth)
        {
            gpu.SetSmooth(entry.Id, texture.Smooth);
            entry.Smooth = texture.Smooth;
        }
        entry.LastUsed = now;
        return entry.Id;
    }

    /// <summary>Releases textures idle for longer than <see cref="IdleSeconds"/>; looks at most once a second.</summary>
    public void Sweep(double now)
    {
        if (now - _lastSweep < 1) return;
        _lastSweep = now;
        foreach (var (texture, entry) in _entries)
            if (now - entry.LastUsed > IdleSeconds) _idle.Add(texture);
        foreach (var texture in _idle)
        {
            gpu.Unload(_entries[texture].Id);
            _entries.Remove(texture);
        }
        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) gpu.Unload(entry.Id);
        _entries.Clear();
    }
}
