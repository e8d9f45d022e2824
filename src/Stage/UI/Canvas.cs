using System.Numerics;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>
/// A screen-space overlay: draws the graphics below it in hierarchy order (later is on top) as one
/// render layer. A root canvas covers the screen: its rect is the screen size divided by the scale
/// factor (from a <see cref="CanvasScaler"/> when present), so one unit is one reference pixel.
/// A canvas inside another is drawn as part of it, unless it overrides sorting and becomes a layer
/// of its own with its own <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour, IRenderLayer
{
    private int _sortingOrder;
    private float _scaleFactor = 1f;
    private bool _isLayer;
    private bool _registered;
    private Vector4 _placed = new(float.NaN);

    /// <summary>Drawing order among layers: higher is drawn later, on top. Used by root canvases and those that override sorting.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (_isLayer) { Engine.Render.OrderChanged(); Engine.Ui.OrderChanged(); }
        }
    }

    /// <summary>For a nested canvas: be a layer of its own with its own sorting order instead of drawing inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>For a root canvas: cover the whole screen rather than the app area (the host's own panels use this).</summary>
    public bool FullScreen { get; set; }

    /// <summary>
    /// False draws and searches every branch, skipping nothing off screen or masked: what shows and
    /// what is hit must be exactly the same either way, which is what tests compare.
    /// </summary>
    internal bool Culls { get; set; } = true;

    /// <summary>Reference pixels to screen pixels for a root canvas without a scaler; positive. A scaler overwrites it.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The rect transform of this canvas.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent is { } p ? Of(p) : null;

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The root canvas this one draws under (itself when root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas draws as a layer of its own (root, or nested with override sorting).</summary>
    public bool IsLayer => _isLayer;

    int IRenderLayer.RenderOrder => _sortingOrder;

    /// <summary>A world point of this canvas's tree to UI screen space (pixels, origin bottom left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);

    /// <summary>A UI screen point (pixels, origin bottom left) to a world point of this canvas's tree.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => new(screen, 0f);

    /// <summary>The nearest enabled canvas at or above <paramref name="t"/>, or null.</summary>
    public static Canvas? Of(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return c;
        return null;
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        _registered = true;
        Engine.Ui.Add(this);
        Refresh();
    }

    protected internal override void OnDisable()
    {
        _registered = false;
        Engine.Ui.Remove(this);
        SetLayer(false);
        if (Transform is RectTransform rt && rt.IgnoreParentRect) rt.IgnoreParentRect = false;
        _placed = new Vector4(float.NaN);
    }

    void IRenderLayer.Render(DrawList drawList)
    {
        if (_isLayer && IsActiveAndEnabled) CanvasDraw.Render(this, drawList, Engine.Ui.DrawContext);
    }

    /// <summary>Re-evaluates whether this is a layer and, for a root, fits its rect to the screen. Runs every layout phase.</summary>
    internal void Refresh()
    {
        if (!_registered) return;
        var root = ParentCanvas is null;
        SetLayer(root || OverrideSorting);
        var rt = RectTransform;
        if (!root)
        {
            if (rt.IgnoreParentRect) { rt.IgnoreParentRect = false; _placed = new Vector4(float.NaN); }
            return;
        }
        var screen = Engine.Screen;
        // The app's canvases fill the app area at the left; full-screen ones the whole screen.
        var width = FullScreen ? screen.Width : screen.AppWidth;
        var height = (float)screen.Height;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) _scaleFactor = scaler.ComputeScaleFactor((int)width, (int)height);
        var s = _scaleFactor;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        var want = new Vector4(width, height, s, 0f);
        if (want == _placed && Vector3.DistanceSquared(rt.Position, centre) < 1e-6f) return;
        _placed = want;
        if (!rt.IgnoreParentRect) rt.IgnoreParentRect = true;
        var parent = rt.Parent;
        var local = parent is null ? centre : Vector3.Transform(centre, parent.WorldToLocalMatrix);
        var parentScale = parent?.LossyScale ?? Vector3.One;
        rt.Rotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1f);
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(local.X, local.Y), new Vector2(width / s, height / s));
    }

    private void SetLayer(bool layer)
    {
        if (layer == _isLayer) return;
        _isLayer = layer;
        if (layer) { Engine.Render.AddLayer(this); Engine.Ui.AddLayer(this); }
        else { Engine.Render.RemoveLayer(this); Engine.Ui.RemoveLayer(this); }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
