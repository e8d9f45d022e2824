using System.Numerics;
using Stage.UI;

namespace OrvFramework;

/// <summary>Every frame makes <see cref="Rect"/> as wide as <see cref="TargetRect"/>, but no wider than <see cref="MaxRect"/> less 120.</summary>
public class AutoSize : FrameDecoration
{
    /// <summary>Room kept free beside the sized rectangle inside <see cref="MaxRect"/>.</summary>
    public const float Margin = 120;

    public RectTransform? Rect;
    public RectTransform? MaxRect;
    public RectTransform? TargetRect;

    public override void OnUpdate()
    {
        if (!Rect || !MaxRect || !TargetRect) return;
        var width = Math.Min(TargetRect!.Rect.Width, MaxRect!.Rect.Width - Margin);
        var size = new Vector2(width, Rect!.Rect.Height);
        if (Rect.Rect.Size != size) Rect.Size = size;
    }
}
