using System.Diagnostics;
using System.Drawing;
using Raylib_cs;
using Stage.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib.Rendering;

/// <summary>
/// Draws the engine's draw list on the window's GPU: one Rlgl quad run per batch, straight-alpha
/// blending, a scissor rectangle per clip. Runs inside the host's BeginDrawing/EndDrawing.
/// </summary>
internal sealed unsafe class RlglRenderer(EngineLog log) : IRenderTarget, IDisposable
{
    // OpenGL blend factors and equation: colour blends by source alpha, alpha accumulates coverage.
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    private readonly TextureCache _textures = new(new RlglTextures(), log);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly float[] _projection = new float[16];

    public void Present(DrawList drawList)
    {
        var now = _clock.Elapsed.TotalSeconds;
        int width = drawList.ScreenWidth, height = drawList.ScreenHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        LoadPixelProjection(width, height);
        Rlgl.DisableBackfaceCulling(); // mirrored quads (negative scale) must still show
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        var vertices = drawList.Vertices;
        RectangleF? clip = null;
        var visible = true;
        foreach (var batch in drawList.Batches)
        {
            if (batch.Clip != clip)
            {
                clip = batch.Clip;
                visible = ApplyClip(clip, width, height);
            }
            if (!visible) continue;
            var id = _textures.Get(batch.Texture, now);
            if (id == 0) continue;
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            var end = batch.FirstVertex + batch.VertexCount;
            for (var i = batch.FirstVertex; i < end; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(ToByte(v.Color.R), ToByte(v.Color.G), ToByte(v.Color.B), ToByte(v.Color.A));
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetTexture(0);
        _textures.Sweep(now);
    }

    public void Dispose() => _textures.Dispose();

    /// <summary>Scissors to <paramref name="clip"/> (or nothing); false when the clip leaves no pixel to draw.</summary>
    private static bool ApplyClip(RectangleF? clip, int width, int height)
    {
        Rlgl.DrawRenderBatchActive(); // the scissor applies to whatever is still queued
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return true;
        }
        var left = Math.Clamp((int)MathF.Round(c.Left), 0, width);
        var right = Math.Clamp((int)MathF.Round(c.Right), 0, width);
        var top = Math.Clamp((int)MathF.Round(c.Top), 0, height);
        var bottom = Math.Clamp((int)MathF.Round(c.Bottom), 0, height);
        if (right <= left || bottom <= top) return false;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, height - bottom, right - left, bottom - top); // the GPU counts rows from the bottom
        return true;
    }

    /// <summary>Maps drawable pixels (origin top left, y down) to the screen, whatever scale the window applies to its own drawing.</summary>
    private void LoadPixelProjection(int width, int height)
    {
        Array.Clear(_projection);
        _projection[0] = 2f / width;
        _projection[5] = -2f / height;
        _projection[10] = -2f; // depth 0..1, as the window's own 2D drawing
        _projection[12] = -1f;
        _projection[13] = 1f;
        _projection[14] = -1f;
        _projection[15] = 1f;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        fixed (float* m = _projection) Rlgl.MultMatrixf(m);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
