using Stage.Assets;

namespace Stage.Rendering;

/// <summary>Something with a tint: images, texts, sprite renderers. Tweens fade and colour through it.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something with an opacity of its own from 0 to 1: canvas groups.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something that shows a settable text: labels. Typing tweens write through it.</summary>
public interface ITextTarget : Events.ITextView
{
    new string Text { get; set; }
}

/// <summary>Something that shows a sprite: images, sprite renderers. The animator swaps frames through it.</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}
