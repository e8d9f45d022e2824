using System.Numerics;

namespace Stage.World;

/// <summary>
/// An orthographic 2D camera: it looks down the Z axis from its transform's world position (and
/// Z rotation) and shows <see cref="OrthographicSize"/> world units above and below its centre.
/// Each enabled camera fills the screen with its background, then draws the world's sprites.
/// </summary>
public sealed class Camera2D : Behaviour
{
    /// <summary>Half the view height in world units; the width follows the screen's aspect. Not positive draws nothing.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Fills the screen before the sprites; a fully transparent colour fills nothing.</summary>
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Order among cameras: lower draws first, so a higher one draws over it.</summary>
    public int Depth { get; set; }

    /// <summary>Screen pixels per world unit for the engine's current screen; 0 when the size is not positive.</summary>
    public float PixelsPerUnit => View(AppWidth(Engine), Engine.Screen.Height).PixelsPerUnit;

    /// <summary>A world point in UI screen space: pixels, origin bottom-left, y up (as pointer events give them).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Screen;
        var p = View(AppWidth(Engine), screen.Height).ToDraw(world);
        return new Vector2(p.X, screen.Height - p.Y);
    }

    /// <summary>The world point (Z = 0) under a UI screen point (pixels, origin bottom-left); the camera's position when the size is not positive.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint)
    {
        var screen = Engine.Screen;
        return View(AppWidth(Engine), screen.Height).FromDraw(new Vector2(screenPoint.X, screen.Height - screenPoint.Y));
    }

    /// <summary>Width in whole pixels of the app area a camera shows: the screen less a host's side strip.</summary>
    internal static int AppWidth(Engine engine) => (int)MathF.Round(engine.Screen.AppWidth);

    internal CameraView View(int screenWidth, int screenHeight) =>
        new(Transform.Position, Transform.Rotation, OrthographicSize > 0 ? screenHeight / (2f * OrthographicSize) : 0f, screenWidth, screenHeight);

    protected internal override void OnEnable() => Engine.World.Add(this);

    protected internal override void OnDisable() => Engine.World.Remove(this);
}

/// <summary>A camera's mapping from world units to draw-list pixels (origin top-left, y down) for one frame.</summary>
internal readonly struct CameraView(Vector3 position, Quaternion rotation, float pixelsPerUnit, int width, int height)
{
    private readonly Quaternion _inverse = Quaternion.Inverse(rotation);

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public Vector2 ToDraw(Vector3 world)
    {
        var v = Vector3.Transform(world - position, _inverse);
        return new Vector2(width * 0.5f + v.X * PixelsPerUnit, height * 0.5f - v.Y * PixelsPerUnit);
    }

    public Vector3 FromDraw(Vector2 draw)
    {
        if (PixelsPerUnit <= 0) return position with { Z = 0 };
        var v = new Vector3((draw.X - width * 0.5f) / PixelsPerUnit, (height * 0.5f - draw.Y) / PixelsPerUnit, 0);
        var world = Vector3.Transform(v, rotation) + position;
        return world with { Z = 0 };
    }
}
