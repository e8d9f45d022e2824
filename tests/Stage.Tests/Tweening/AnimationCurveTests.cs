/*
 * Checks that AnimationCurve sorts its keys, follows a Hermite segment between two of them and
 * holds the end values outside, and that a template can fill a curve. The evaluation tests share
 * one curve, while the template tests write a Root.yaml into an AssetFolder and load it through a
 * store into a Curved component.
 */
using Stage.Templates;
using Stage.Tests.Assets;
using Stage.Tweening;

namespace Stage.Tests.Tweening;

public class AnimationCurveTests
{
    // Rises from 0 to 1 arriving with slope 2, then falls to 0.5 linearly, then steps.
    private static readonly AnimationCurve _curve = new(
        new Keyframe(1, 1, 2, -0.5f),
        new Keyframe(0, 0, 0, 0),
        new Keyframe(2, 0.5f, -0.5f, float.PositiveInfinity),
        new Keyframe(3, 2, 0, 0));

    public static TheoryData<float, float> Points => new()
    {
        { -5f, 0f }, { 0f, 0f },                 // before and at the first key
        { 0.5f, 0.25f },                         // Hermite: h01 * 1 + h11 * 2 = 0.5 - 0.25
        { 1f, 1f },                              // at a key
        { 1.5f, 0.75f },                         // matching slopes make a straight line
        { 2f, 0.5f }, { 2.5f, 0.5f },            // an infinite tangent holds the value
        { 3f, 2f }, { 99f, 2f },                 // at and after the last key
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Evaluates_keys_hermite_segments_and_clamps_the_ends(float time, float value) =>
        Assert.Equal(value, _curve.Evaluate(time), 1e-5f);

    [Fact]
    public void Keys_come_back_sorted_and_copied_and_edge_curves_are_flat()
    {
        var keys = _curve.Keys;
        // The constructor was given the times in the order 1, 0, 2, 3.
        Assert.Equal([0f, 1f, 2f, 3f], keys.Select(k => k.Time));
        // Writing into the returned array must not reach the shared curve, which the other tests
        // read as well.
        keys[0] = new Keyframe(0, 99);
        Assert.Equal(0f, _curve.Evaluate(0));
        // A curve with no keys gives 0, and one with a single key gives that key's value at other
        // times too.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(3, 7)).Evaluate(-1));
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1), 1e-6f);
        Assert.Equal(0.5f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.5f), 1e-6f);
        // NaN has no place in the order of times, so the constructor refuses it.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0)));
    }

    [Fact]
    public void A_template_sets_a_curve_from_rows_of_four_numbers()
    {
        // A row holds time, value, incoming and outgoing slope. The later key is written first, so
        // it has to end up at index 1.
        using var folder = new AssetFolder().With("Root.yaml", """
            components:
              - type: Curved
                curve: { keys: [[1, 1, 2, 0], [0, 0, 0, 0]] }
            """);
        var engine = new Engine();
        var curve = folder.Store(engine).Instantiate("Root.yaml")!.GetComponent<Curved>()!.curve!;
        Assert.Equal(2, curve.Length);
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(new Keyframe(1, 1, 2, 0), curve.Keys[1]);
    }

    [Fact]
    public void A_bad_key_row_is_reported_with_its_line()
    {
        using var folder = new AssetFolder().With("Root.yaml", """
            components:
              - type: Curved
                curve:
                  keys:
                    - [0, 0, 0, 0]
                    - [1, 1]
            """);
        var engine = new Engine();
        var e = Assert.Throws<TemplateException>(() => folder.Store(engine).Templates.Load("Root.yaml"));
        // Lines count from 1 and rows from 0: "- [1, 1]" is the sixth line of the template and
        // keys[1].
        Assert.Equal(6, e.Line);
        Assert.Contains("expected 4 numbers for Curved.curve.keys[1]", e.Reason);
    }
}
