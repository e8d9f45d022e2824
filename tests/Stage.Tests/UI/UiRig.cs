using System.Numerics;
using Stage.Hosts;
using Stage.Rendering;
using Stage.UI;

namespace Stage.Tests.UI;

/// <summary>A headless host with one root canvas scaled for a 720 x 1280 reference, and helpers to build rects below it.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 720, int height = 1280, float match = 0f)
    {
        Host = new HeadlessHost();
        Engine.Screen.SetSize(width, height);
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = match;
        Root = Canvas.RectTransform;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public RectTransform Root { get; }
    public DrawList Draw => Engine.Render.DrawList;

    /// <summary>A rect under <paramref name="parent"/> (the canvas by default) with point anchors at <paramref name="anchor"/>.</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2? anchor = null, Vector2? position = null, Transform? parent = null)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent ?? Root, false);
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A plain-colour image (no sprite) of the given size.</summary>
    public Image Box(string name, Vector2 size, Vector2? anchor = null, Vector2? position = null, Transform? parent = null, Color? color = null)
    {
        var img = Rect(name, size, anchor, position, parent).SceneObject.AddComponent<Image>();
        if (color is { } c) img.Color = c;
        return img;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Corners of quad <paramref name="index"/> in draw-list pixels: top left, top right, bottom right, bottom left.</summary>
    public Vector2[] Quad(int index)
    {
        var v = Draw.Vertices;
        return [v[index * 4].Position, v[index * 4 + 1].Position, v[index * 4 + 2].Position, v[index * 4 + 3].Position];
    }

    public void Dispose() => Host.Dispose();
}
