namespace Stage.Rendering;

/// <summary>Something that draws into the frame's draw list: the world camera, each canvas.</summary>
public interface IRenderLayer
{
    /// <summary>Drawing order: lower first. World layers use negative orders, canvases their sorting order.</summary>
    int RenderOrder { get; }

    void Render(DrawList drawList);
}

/// <summary>Where a finished draw list goes: the window backend, or nowhere when headless.</summary>
public interface IRenderTarget
{
    void Present(DrawList drawList);
}

/// <summary>
/// The size of the screen (the window's drawable area, or the headless screen), in pixels, and the
/// part of it the app's canvases fill: all of it unless the host keeps a side strip for itself.
/// </summary>
public sealed class ScreenInfo
{
    private float _reservedRight;

    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    /// <summary>Raised after the size or the app area changed.</summary>
    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }

    /// <summary>Pixels at the right edge kept out of the app area (a host's side panel); 0 for none.</summary>
    public float ReservedRight
    {
        get => _reservedRight;
        set
        {
            var v = Math.Max(0, value);
            if (v == _reservedRight) return;
            _reservedRight = v;
            Resized?.Invoke();
        }
    }

    /// <summary>Width of the app area in pixels (the screen less the reserved strip, at least one pixel).</summary>
    public float AppWidth => Math.Max(1, Width - Math.Min(_reservedRight, Width - 1));
}

/// <summary>
/// The draw phase: clears the draw list, lets every layer draw in order (stable for equal orders),
/// then hands the list to the target. Layers are kept sorted when added, not every frame.
/// </summary>
public sealed class RenderSystem : ILoopSystem
{
    private readonly List<IRenderLayer> _layers = new();
    private bool _dirty;

    public DrawList DrawList { get; } = new();

    /// <summary>The backend that shows frames; null draws nothing (the draw list is still built, for tests).</summary>
    public IRenderTarget? Target { get; set; }

    public void AddLayer(IRenderLayer layer)
    {
        _layers.Add(layer);
        _dirty = true;
    }

    public void RemoveLayer(IRenderLayer layer) => _layers.Remove(layer);

    /// <summary>Call when a layer's <see cref="IRenderLayer.RenderOrder"/> changed.</summary>
    public void OrderChanged() => _dirty = true;

    public void Run(Engine engine)
    {
        if (_dirty)
        {
            // Insertion sort keeps equal orders in the order they were added.
            for (var i = 1; i < _layers.Count; i++)
            {
                var layer = _layers[i];
                var j = i - 1;
                while (j >= 0 && _layers[j].RenderOrder > layer.RenderOrder)
                {
                    _layers[j + 1] = _layers[j];
                    j--;
                }
                _layers[j + 1] = layer;
            }
            _dirty = false;
        }
        DrawList.Clear(engine.Screen.Width, engine.Screen.Height);
        for (var i = 0; i < _layers.Count; i++) _layers[i].Render(DrawList);
        Target?.Present(DrawList);
    }
}
