using Raylib_cs;

namespace Stage.Raylib.Rendering;

/// <summary>Textures on the GPU of the open window, through Rlgl. Main thread only.</summary>
internal sealed unsafe class RlglTextures : IGpuTextures
{
    // OpenGL parameter names and values (Rlgl passes them through).
    private const int MagFilter = 0x2800;
    private const int MinFilter = 0x2801;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    public uint Upload(ReadOnlySpan<byte> rgba, int width, int height, bool smooth)
    {
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return 0;
        // Atlases and 9-slices sample right up to their edges: never wrap into the other side.
        Rlgl.TextureParameters(id, WrapS, ClampToEdge);
        Rlgl.TextureParameters(id, WrapT, ClampToEdge);
        SetSmooth(id, smooth);
        return id;
    }

    public void Update(uint id, ReadOnlySpan<byte> rgba, int width, int height)
    {
        fixed (byte* p = rgba) Rlgl.UpdateTexture(id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void SetSmooth(uint id, bool smooth)
    {
        var filter = smooth ? Linear : Nearest;
        Rlgl.TextureParameters(id, MinFilter, filter);
        Rlgl.TextureParameters(id, MagFilter, filter);
    }

    public void Unload(uint id) => Rlgl.UnloadTexture(id);
}
