using System.Text;
using Stage.Rendering;

namespace Stage.Tweening;

/// <summary>
/// Types a text into an <see cref="ITextTarget"/> over the tween's duration: characters appear one
/// by one, the tail shows scramble characters (if a mode is set), colour tags stay whole. The
/// text is written only when what it shows changes. Complete, it shows exactly the given text.
/// </summary>
public sealed class TextTween : Tween
{
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";

    private readonly ITextTarget _target;
    private readonly TypingText _text;
    private readonly Rune[]? _scramble;
    private int _shown = -1;

    internal TextTween(TweenSystem system, ITextTarget target, string text, float duration, ScrambleMode mode, string? customChars)
        : base(system, duration)
    {
        _target = target;
        _text = new TypingText(text);
        _scramble = CharacterSet(mode, customChars, system.Engine.Log);
        Ease = Ease.Linear;
    }

    /// <summary>Seed of the scramble characters; the same seed and progress always show the same text.</summary>
    public int Seed { get; private set; }

    /// <summary>Characters to type (colour tags excluded).</summary>
    public int Length => _text.VisibleCount;

    /// <summary>Sets the seed of the scramble characters.</summary>
    public TextTween SetSeed(int seed)
    {
        Seed = seed;
        _shown = -1;
        return this;
    }

    private protected override void Startup() { }

    private protected override void Apply(int loop, float eased)
    {
        var revealed = Math.Clamp((int)MathF.Floor(eased * _text.VisibleCount + 1e-4f), 0, _text.VisibleCount);
        if (revealed == _shown) return;
        _shown = revealed;
        _target.Text = _text.Compose(revealed, _scramble, Seed);
    }

    private static Rune[]? CharacterSet(ScrambleMode mode, string? custom, EngineLog log)
    {
        var set = mode switch
        {
            ScrambleMode.None => null,
            ScrambleMode.Uppercase => Upper,
            ScrambleMode.Lowercase => Lower,
            ScrambleMode.Numerals => Digits,
            ScrambleMode.Custom when !string.IsNullOrEmpty(custom) => custom,
            _ => Upper + Lower + Digits,
        };
        if (mode == ScrambleMode.Custom && string.IsNullOrEmpty(custom))
            log.Warning("A typing text with a custom scramble set got no characters; it scrambles with letters and digits.");
        return set?.EnumerateRunes().ToArray();
    }
}
