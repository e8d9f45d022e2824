using System.Numerics;
using Stage.Rendering;

namespace Stage.UI;

/// <summary>
/// Something a canvas draws: images, texts. The canvas calls <see cref="Populate"/> every frame, in
/// hierarchy order, with a context that maps the graphic's local units to screen pixels. A graphic
/// that is hit by the pointer (<see cref="RaycastTarget"/>) receives the pointer events.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private bool _reportedFailure;

    /// <summary>Base colour, alpha included; multiplied with the sprite or glyph pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A colour multiplied into <see cref="Color"/> when drawn. Selectables set it for their state
    /// (hover, press, disabled), so it does not fight tweens of <see cref="Color"/>.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; false lets it pass to what lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rect transform (added when the object has a plain transform).</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas that draws this graphic, or null.</summary>
    public Canvas? Canvas => Canvas.Of(Transform);

    /// <summary>True when the UI screen point (pixels, origin bottom left) hits this graphic; the rect by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Emits this graphic's quads for one frame through <paramref name="context"/>.</summary>
    protected internal abstract void Populate(UiDrawContext context);

    /// <summary>Call when the graphic's preferred size changed (new text, new sprite) so layouts run again.</summary>
    protected void SetLayoutDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkDirty(rt);
    }

    /// <summary>
    /// True when the graphic draws and is hit only inside its rect, so a canvas may skip it, and a
    /// branch of such graphics, where the rect is off screen or masked. False (the safe default)
    /// for graphics that may reach beyond it.
    /// </summary>
    protected internal virtual bool StaysInsideRect => false;

    /// <summary>Units past its rect that a graphic which stays inside may still reach; the canvas skips nothing nearer.</summary>
    internal virtual float Overhang => 0f;

    /// <summary>The rect this graphic may draw in when it <see cref="StaysInsideRect"/>, in local units.</summary>
    internal Rect Reach(Rect rect)
    {
        var o = Overhang;
        return o > 0f ? new Rect(rect.X - o, rect.Y - o, rect.Width + 2 * o, rect.Height + 2 * o) : rect;
    }

    protected internal override void Awake() => RectTransform.InvalidateBounds();

    internal void PopulateGuarded(UiDrawContext context)
    {
        try
        {
            Populate(context);
        }
        catch (Exception e) when (!_reportedFailure)
        {
            // Once: a broken graphic would otherwise flood the log every frame.
            _reportedFailure = true;
            Engine.Log.Error($"{GetType().Name} on '{SceneObject.Path}' failed to draw: {e.GetType().Name}: {e.Message}");
        }
        catch (Exception)
        {
        }
    }
}
