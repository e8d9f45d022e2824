/*
 * Checks the tweens made for particular targets, such as transforms, colours and opacity, and the
 * generic ones built from a getter and a setter. Each test sets a start state on a TweenRig, plays
 * linear 0.1 s frames and compares the value halfway or at the end. The tables and sums rely on
 * the linear ease that the rig sets as default.
 */
using System.Numerics;
using Stage.Tweening;

namespace Stage.Tests.Tweening;

public class TargetTweenTests
{
    private const float Eps = 1e-3f;

    [Fact]
    public void World_and_local_moves_differ_under_a_moved_parent()
    {
        using var rig = new TweenRig();
        rig.T.LocalPosition = new Vector3(100, 0, 0);
        rig.T.LocalScale = new Vector3(2, 2, 1);
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        // With worldPositionStays false the child keeps its local zero, so in the world both
        // children start at the parent, x = 100.
        a.SetParent(rig.T, worldPositionStays: false);
        b.SetParent(rig.T, worldPositionStays: false);

        a.TweenMove(new Vector3(110, 10, 0), 1f);
        b.TweenLocalMove(new Vector3(10, 10, 0), 1f);
        // The full move drives z to 0 as well; the tween made after it is the one whose z stands
        // at the end.
        a.TweenMoveZ(4f, 1f);
        rig.Play(1.0);
        Assert.Equal(new Vector3(110, 10, 4), a.Position, new Vector3Comparer());
        Assert.Equal(new Vector3(10, 10, 0), b.LocalPosition, new Vector3Comparer());
        // The parent doubles and shifts: 100 + 2 * 10 = 120 in x and 2 * 10 = 20 in y.
        Assert.Equal(new Vector3(120, 20, 0), b.Position, new Vector3Comparer());

        // One axis leaves the others to whoever else moves them.
        b.TweenLocalMoveX(0f, 0.5f);
        b.TweenLocalMoveY(30f, 0.5f);
        rig.Play(0.5);
        Assert.Equal(new Vector3(0, 30, 0), b.LocalPosition, new Vector3Comparer());
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees up, so halfway is 360, which is 0. FastBeyond360
    /// takes the numbers as they are, 340 degrees down, and is at 180 halfway. From 0 to 360 the
    /// short way is no turn at all.
    /// </summary>
    public static TheoryData<float, float, RotateMode, float> RotateCases => new()
    {
        // start Z, end Z, mode, Z halfway (normalised to 0..360)
        { 0f, 90f, RotateMode.Fast, 45f },
        { 350f, 10f, RotateMode.Fast, 0f },
        { 10f, 350f, RotateMode.Fast, 0f },
        { 350f, 10f, RotateMode.FastBeyond360, 180f },
        { 0f, 360f, RotateMode.FastBeyond360, 180f },
        { 0f, 360f, RotateMode.Fast, 0f },
    };

    [Theory]
    [MemberData(nameof(RotateCases))]
    public void Rotations_take_the_short_way_unless_asked_not_to(float from, float to, RotateMode mode, float halfway)
    {
        using var rig = new TweenRig();
        rig.T.LocalEulerAngles = new Vector3(0, 0, from);
        rig.T.TweenRotateZ(to, 1f, mode);
        rig.Play(0.5);
        Assert.Equal(0f, AngleGap(halfway, rig.T.LocalEulerAngles.Z), 0.01f);
        rig.Play(0.5);
        Assert.Equal(0f, AngleGap(to, rig.T.LocalEulerAngles.Z), 0.01f);
    }

    [Fact]
    public void Full_euler_rotation_of_world_and_local()
    {
        using var rig = new TweenRig();
        var child = new SceneObject("Child").Transform;
        child.SetParent(rig.T);
        rig.T.TweenLocalRotate(new Vector3(0, 0, 90), 1f);
        // The parent turns at the same time, so the child's local rotation has to make up for it
        // to reach 30 degrees about x in the world.
        child.TweenRotate(new Vector3(30, 0, 0), 1f);
        rig.Play(1.0);
        Assert.Equal(90f, rig.T.LocalEulerAngles.Z, 0.01f);
        var world = child.Rotation;
        var expected = Quaternion.CreateFromYawPitchRoll(0, 30 * MathF.PI / 180, 0);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped and a size near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(world, expected)) > 0.9999f);
    }

    [Fact]
    public void Colour_and_fade_on_colour_targets_and_groups()
    {
        using var rig = new TweenRig();
        var swatch = rig.Object.AddComponent<Swatch>();
        var other = rig.Object.AddComponent<Swatch>();
        var group = rig.Object.AddComponent<Fader>();
        swatch.Color = new Color(1, 0, 0, 1);
        swatch.TweenColor(new Color(0, 0, 1, 0.5f), 1f);
        other.TweenColor(new Color(0, 1, 0), 1f);
        other.TweenFade(0f, 0.5f); // alpha only, beside the colour tween
        group.TweenFade(0.2f, 1f);
        rig.Play(0.5);
        // Each channel is halfway between the two colours, alpha included: 1 to 0.5 gives 0.75.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.75f), swatch.Color);
        Assert.Equal(0.5f, other.Color.R, Eps);
        // The fade lasts 0.5 s and is over. Its alpha has to win over that of the colour tween,
        // which is still running and writes the whole colour.
        Assert.Equal(0f, other.Color.A);
        Assert.Equal(0.6f, group.Alpha, Eps);
    }

    [Fact]
    public void Generic_tweens_of_each_value_kind_and_from()
    {
        using var rig = new TweenRig();
        var f = 1f;
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var c = Color.Black;
        var s = "";
        var tweens = rig.Engine.Tweens;
        tweens.To(() => f, x => f = x, 3f, 1f);
        tweens.To(() => v2, x => v2 = x, new Vector2(4, -4), 1f);
        tweens.To(() => v3, x => v3 = x, new Vector3(3), 1f);
        tweens.To(() => c, x => c = x, Color.White, 1f);
        // A string has no built-in way between two values, so the tween is given one: at t = 0.5
        // it takes (int)(4 * 0.5) = 2 letters.
        tweens.To(() => s, x => s = x, "abcd", 1f, (a, b, t) => b[..(int)(b.Length * t)]);
        var from = 10f;
        // From swaps the ends: the current 10 becomes the goal and the given 0 the start.
        var fromTween = tweens.To(() => from, x => from = x, 0f, 1f).From();
        Assert.Equal(0f, from); // shown at once
        rig.Play(0.5);
        Assert.Equal(2f, f, Eps);
        Assert.Equal(new Vector2(2, -2), v2);
        Assert.Equal(new Vector3(2), v3);
        Assert.Equal(0.5f, c.R, Eps);
        Assert.Equal("ab", s);
        Assert.Equal(5f, from, Eps);
        rig.Play(0.5);
        Assert.Equal(10f, from);
        Assert.Equal(0f, fromTween.StartValue);
    }

    [Fact]
    public void A_curve_shapes_a_tween_as_its_ease()
    {
        using var rig = new TweenRig();
        // Spans 0..2 on the curve: a straight rise to 1 at 1, flat after.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0), new Keyframe(2, 1));
        // The tween's 1 s is stretched over the curve's 2: at 0.3 s the curve is read at 0.6 and
        // gives 6, and from 0.5 s on it is flat at 10.
        rig.T.TweenMoveX(10f, 1f).SetEase(curve);
        rig.Play(0.3);
        Assert.Equal(6f, rig.T.Position.X, Eps);
        rig.Play(0.3);
        Assert.Equal(10f, rig.T.Position.X, Eps);
        rig.Play(0.4);
        Assert.Equal(10f, rig.T.Position.X, Eps);
    }

    /// <summary>
    /// Compares angles around the circle, so 359.99 and 0 are 0.01 apart and not 359.99.
    /// </summary>
    private static float AngleGap(float a, float b) => MathF.Abs(TransformTweens.DeltaAngle(a, b));
}
