using Stage.Rendering;

namespace Stage.Tweening;

/// <summary>Tweens of colours, opacity and texts through the drawing targets; the target object is the tween's target.</summary>
public static class TargetTweens
{
    /// <summary>Changes the colour (alpha included) to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static ValueTween<Color> TweenColor(this IColorTarget target, Color end, float duration) =>
        Of(target).To(() => target.Color, c => target.Color = c, end, duration).SetTarget(target);

    /// <summary>Changes only the colour's alpha to <paramref name="alpha"/> (0 to 1), so a colour tween may run beside it.</summary>
    public static ValueTween<float> TweenFade(this IColorTarget target, float alpha, float duration) =>
        Of(target).To(() => target.Color.A, a => target.Color = WithAlpha(target.Color, a), alpha, duration).SetTarget(target);

    /// <summary>Changes the opacity of a group (a canvas group) to <paramref name="alpha"/>.</summary>
    public static ValueTween<float> TweenFade(this IAlphaTarget target, float alpha, float duration) =>
        Of(target).To(() => target.Alpha, a => target.Alpha = a, alpha, duration).SetTarget(target);

    /// <summary>
    /// Types <paramref name="text"/> into the target over <paramref name="duration"/> seconds (linear
    /// unless eased otherwise), the tail scrambled with <paramref name="scramble"/> characters
    /// (<paramref name="customChars"/> for <see cref="ScrambleMode.Custom"/>).
    /// </summary>
    public static TextTween TweenText(this ITextTarget target, string text, float duration,
        ScrambleMode scramble = ScrambleMode.None, string? customChars = null)
    {
        var system = Of(target);
        return system.Add(new TextTween(system, target, text ?? "", duration, scramble, customChars)).SetTarget(target);
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    /// <summary>The engine of a component target; the thread's engine for other targets.</summary>
    private static TweenSystem Of(object target) =>
        (target is Component { IsAttached: true } c ? c.Engine : Engine.Current).Tweens;
}
