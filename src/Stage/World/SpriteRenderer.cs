using Stage.Assets;
using Stage.Rendering;

namespace Stage.World;

/// <summary>
/// Draws a sprite in world space at its transform (position, Z rotation, scale), sized by the
/// sprite's rect over its pixels per unit and placed by its pivot. Drawn by every enabled camera,
/// lower <see cref="SortingOrder"/> first, then in hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Behaviour, ISpriteTarget, IColorTarget
{
    /// <summary>The sprite drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels; alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite left to right about its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite top to bottom about its pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Drawing order among sprite renderers: lower first (beneath); equal orders follow the hierarchy.</summary>
    public int SortingOrder { get; set; }

    /// <summary>When this renderer joined the world: breaks ties between renderers on one object.</summary>
    internal long Sequence { get; set; }

    protected internal override void OnEnable() => Engine.World.Add(this);

    protected internal override void OnDisable() => Engine.World.Remove(this);
}
