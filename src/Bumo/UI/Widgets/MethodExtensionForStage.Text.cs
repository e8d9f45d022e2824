using System.Globalization;
using System.Runtime.CompilerServices;
using Stage;
using Stage.Rendering;
using Stage.Tweening;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The helpers through which screens write texts, images, fills and slider values, show and hide
/// objects and search their sub-trees. Helpers given a missing (null or destroyed) UI element do nothing.
/// </summary>
public static partial class MethodExtensionForStage
{
    /// <summary>The typing tween now writing each text, so a later write replaces it instead of being overwritten by it.</summary>
    private static readonly ConditionalWeakTable<ITextTarget, TextTween> _typing = new();

    /// <summary>
    /// Writes <paramref name="value"/> (null as empty) with every written backslash-n as a line break.
    /// With <paramref name="isAnima"/> the text starts empty and is typed over <paramref name="time"/>
    /// seconds, the unrevealed tail shown as <paramref name="scrambleMode"/> characters
    /// (<paramref name="scrambleChars"/> for <see cref="ScrambleMode.Custom"/>). A typing still running
    /// on the text is stopped first.
    /// </summary>
    public static void SetText(this ITextTarget? text, string? value, bool isAnima = false, float time = 0.2f,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null)
    {
        if (IsMissing(text)) return;
        if (_typing.TryGetValue(text!, out var running))
        {
            running.Kill();
            _typing.Remove(text!);
        }
        var shown = value?.Replace("\\n", "\n", StringComparison.Ordinal) ?? "";
        if (!isAnima)
        {
            text!.Text = shown;
            return;
        }
        text!.Text = "";
        // Typing keeps colour tags whole; a label showing tags as written would show them half typed.
        if (text is Text label) label.RichText = true;
        var tween = text.TweenText(shown, time, scrambleMode, scrambleChars).SetAutoKill(true);
        tween.OnKill(() => ForgetTyping(text, tween));
        _typing.AddOrUpdate(text, tween);
    }

    /// <summary>Writes <paramref name="value"/> in the general format with at most 7 significant digits (12.5, 100), then as <see cref="SetText(ITextTarget?, string?, bool, float, ScrambleMode, string?)"/>.</summary>
    public static void SetText(this ITextTarget? text, float value, bool isAnima = false, float time = 0.2f,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null) =>
        text.SetText(value.ToString("G7", CultureInfo.InvariantCulture), isAnima, time, scrambleMode, scrambleChars);

    private static void ForgetTyping(ITextTarget text, TextTween tween)
    {
        if (_typing.TryGetValue(text, out var current) && current == tween) _typing.Remove(text);
    }

    /// <summary>True for null and for components or objects that are destroyed.</summary>
    private static bool IsMissing(object? element) => element is null || (element is StageObject o && !o);
}
