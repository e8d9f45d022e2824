using System.Numerics;
using Stage.Rendering;

namespace Stage.World;

/// <summary>
/// The world in the draw list: for each enabled camera (by depth) its background, then every
/// enabled sprite renderer sorted by sorting order, then hierarchy order. Its render order is
/// negative, so screen-space canvases draw over it.
/// </summary>
public sealed class WorldLayer : IRenderLayer
{
    /// <summary>Render order of the world: beneath canvases, whose orders start at their sorting order.</summary>
    public const int WorldRenderOrder = -1000;

    private readonly Engine _engine;
    private readonly List<Camera2D> _cameras = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private long _sequence;

    internal WorldLayer(Engine engine) => _engine = engine;

    public int RenderOrder => WorldRenderOrder;

    /// <summary>Enabled cameras, in drawing order after the last frame.</summary>
    public IReadOnlyList<Camera2D> Cameras => _cameras;

    /// <summary>Enabled sprite renderers, in drawing order after the last frame.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>Quads drawn for sprites in the last frame (sprites off every camera's screen are skipped).</summary>
    public int SpritesDrawn { get; private set; }

    internal void Add(Camera2D camera) => _cameras.Add(camera);

    internal void Remove(Camera2D camera) => _cameras.Remove(camera);

    internal void Add(SpriteRenderer sprite)
    {
        sprite.Sequence = ++_sequence;
        _sprites.Add(sprite);
    }

    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);

    public void Render(DrawList drawList)
    {
        SpritesDrawn = 0;
        if (_cameras.Count == 0) return;
        // Insertion sorts: stable, and next to free when the order did not change since last frame.
        InsertionSort(_cameras, static (a, b, _) => a.Depth.CompareTo(b.Depth), _engine);
        InsertionSort(_sprites, CompareSprites, _engine);
        // The world fills the app area, as the canvases do, not a host's side strip.
        var width = Math.Min(drawList.ScreenWidth, Camera2D.AppWidth(_engine));
        foreach (var camera in _cameras)
        {
            var view = camera.View(width, drawList.ScreenHeight);
            if (camera.Background.A > 0)
                drawList.AddRect(null, new System.Drawing.RectangleF(0, 0, width, drawList.ScreenHeight), Vector2.Zero, Vector2.One, camera.Background);
            if (view.PixelsPerUnit <= 0) continue;
            foreach (var sprite in _sprites)
                if (SpriteQuad.Draw(sprite, view, drawList)) SpritesDrawn++;
        }
    }

    private static int CompareSprites(SpriteRenderer a, SpriteRenderer b, Engine engine)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c == 0) c = HierarchyOrder.Compare(a.Transform, b.Transform, engine);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static void InsertionSort<T>(List<T> list, Func<T, T, Engine, int> compare, Engine engine)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && compare(list[j], item, engine) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
