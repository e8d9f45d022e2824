namespace Stage.UI;

/// <summary>
/// The engine's UI bookkeeping: enabled canvases and the layer canvases in drawing order. In the
/// layout phase it fits root canvases to the screen and runs the layouts that changed.
/// </summary>
public sealed class UiSystem : ILoopSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private bool _orderDirty;

    internal UiSystem() { }

    /// <summary>Reused by every canvas while drawing.</summary>
    internal UiDrawContext DrawContext { get; } = new();

    /// <summary>Canvases that draw as layers, in drawing order (lowest sorting order first, then enabling order).</summary>
    public IReadOnlyList<Canvas> LayerCanvases
    {
        get
        {
            SortLayers();
            return _layers;
        }
    }

    internal LayoutRunner Layout { get; } = new();

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddLayer(Canvas canvas)
    {
        _layers.Add(canvas);
        _orderDirty = true;
    }

    internal void RemoveLayer(Canvas canvas) => _layers.Remove(canvas);

    internal void OrderChanged() => _orderDirty = true;

    void ILoopSystem.Run(Engine engine)
    {
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].Refresh();
        Layout.Run();
    }

    private void SortLayers()
    {
        if (!_orderDirty) return;
        // Stable insertion sort, the same order the render system draws them in.
        for (var i = 1; i < _layers.Count; i++)
        {
            var c = _layers[i];
            var j = i - 1;
            while (j >= 0 && _layers[j].SortingOrder > c.SortingOrder)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = c;
        }
        _orderDirty = false;
    }
}
