/*
 * Checks Eases.Evaluate at fixed points: exactly 0 and 1 at the ends, a known value at 0.5, and no
 * jump close to either end. The Halfway table feeds that test, and progress outside the range is
 * tested apart from it.
 */
using Stage.Tweening;

namespace Stage.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Within a family the Out value is one minus the In value, as in 0.25 and 0.75 for Quad, and
    /// InOut passes through 0.5.
    /// </summary>
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) }, { Ease.OutSine, MathF.Sqrt(0.5f) }, { Ease.InOutSine, 0.5f },
        { Ease.InExpo, 1f / 32f }, { Ease.OutExpo, 1f - 1f / 32f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) }, { Ease.OutCirc, MathF.Sqrt(0.75f) }, { Ease.InOutCirc, 0.5f },
        // Back overshoots by the classic 1.70158 factor: below 0 on the way in, above 1 on the way out.
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -1f / 64f }, { Ease.OutElastic, 1f + 1f / 64f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Eases_start_at_0_end_at_1_and_pass_their_halfway_value(Ease ease, float half)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(half, Eases.Evaluate(ease, 0.5f), 1e-5f);
        // No jump at the ends: the piecewise formulas meet 0 and 1.
        Assert.Equal(0f, Eases.Evaluate(ease, 1e-4f), 0.02f);
        // The tolerance leaves room for curves that are steep here: InCirc at 0.9999 is still
        // about 0.014 below 1.
        Assert.Equal(1f, Eases.Evaluate(ease, 0.9999f), 0.02f);
    }

    [Fact]
    public void Progress_outside_0_to_1_is_clamped()
    {
        // The Back eases leave the range 0 to 1 by themselves, so it is the progress that is
        // clamped, not the result.
        Assert.Equal(0f, Eases.Evaluate(Ease.OutBack, -1f));
        Assert.Equal(1f, Eases.Evaluate(Ease.InBack, 2f));
        // Limiting with Math.Clamp alone would hand NaN on, so this case needs its own answer, 0.
        Assert.Equal(0f, Eases.Evaluate(Ease.OutQuad, float.NaN));
    }
}
