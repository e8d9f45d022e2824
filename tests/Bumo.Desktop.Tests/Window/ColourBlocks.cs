using System.Drawing;
using System.Numerics;
using Stage;
using Stage.Assets;
using Stage.Rendering;
using Color = Stage.Color;

namespace Bumo.Desktop.Tests.Window;

/// <summary>
/// Draws known shapes straight into the draw list, placed as fractions of the screen: what the
/// window test photographs. Its texture starts clear and gets its pixels a few frames in, so the
/// picture only holds them when the backend uploads the texture again after it changed.
/// </summary>
public sealed class ColourBlocks : Behaviour, IRenderLayer
{
    public static readonly Color Background = new(32 / 255f, 48 / 255f, 64 / 255f);

    /// <summary>The 2x2 texture's pixels, rows from the top: cyan, magenta; yellow, white.</summary>
    public static readonly byte[] Checker = [0, 255, 255, 255, 255, 0, 255, 255, 255, 255, 0, 255, 255, 255, 255, 255];

    private readonly Texture _texture = new("blocks", 2, 2) { Smooth = false };

    public int RenderOrder => 0;

    protected override void OnEnable() => Engine.Render.AddLayer(this);

    protected override void OnDisable() => Engine.Render.RemoveLayer(this);

    protected override void Update()
    {
        if (Engine.Time.FrameCount == 5) _texture.SetPixels(2, 2, (byte[])Checker.Clone());
    }

    public void Render(DrawList drawList)
    {
        float w = drawList.ScreenWidth, h = drawList.ScreenHeight;
        RectangleF Box(float x0, float y0, float x1, float y1) => RectangleF.FromLTRB(x0 * w, y0 * h, x1 * w, y1 * h);

        Solid(drawList, Box(0, 0, 1, 1), Background);
        Solid(drawList, Box(0.1f, 0.1f, 0.4f, 0.3f), new Color(1, 0, 0));
        Solid(drawList, Box(0.6f, 0.1f, 0.9f, 0.3f), new Color(0, 1, 0));
        drawList.AddRect(_texture, Box(0.1f, 0.4f, 0.4f, 0.6f), Vector2.Zero, Vector2.One, Color.White);
        drawList.PushClip(Box(0.6f, 0.4f, 0.75f, 0.6f));
        Solid(drawList, Box(0.6f, 0.4f, 0.9f, 0.6f), new Color(0, 0, 1));
        drawList.PopClip();
        Solid(drawList, Box(0.1f, 0.7f, 0.9f, 0.9f), new Color(1, 1, 1, 0.5f));
    }

    private static void Solid(DrawList d, RectangleF rect, Color color) => d.AddRect(null, rect, Vector2.Zero, Vector2.One, color);
}
