using System.Numerics;

namespace Stage.Tweening;

/// <summary>How a rotation tween goes from its start angles to the end angles.</summary>
public enum RotateMode
{
    /// <summary>The short way round on each axis (at most 180 degrees).</summary>
    Fast,
    /// <summary>The literal difference, so ending at 360 from 0 turns once fully.</summary>
    FastBeyond360,
}

/// <summary>Tweens of a transform's position, scale and rotation; the transform is the target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenMoveX(this Transform t, float end, float duration) => Axis(t, 0, false, end, duration);

    public static ValueTween<float> TweenMoveY(this Transform t, float end, float duration) => Axis(t, 1, false, end, duration);

    public static ValueTween<float> TweenMoveZ(this Transform t, float end, float duration) => Axis(t, 2, false, end, duration);

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float end, float duration) => Axis(t, 0, true, end, duration);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float end, float duration) => Axis(t, 1, true, end, duration);

    public static ValueTween<float> TweenLocalMoveZ(this Transform t, float end, float duration) => Axis(t, 2, true, end, duration);

    /// <summary>Scales (local scale) to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Scales all three axes to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Rotates the world rotation to Euler angles <paramref name="end"/> (degrees, X, Y, Z).</summary>
    public static ValueTween<Vector3> TweenRotate(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, () => EulerMath.ToEuler(t.Rotation), v => t.Rotation = EulerMath.FromEuler(v), end, duration, mode);

    /// <summary>Rotates the local rotation to Euler angles <paramref name="end"/> (degrees).</summary>
    public static ValueTween<Vector3> TweenLocalRotate(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration, mode);

    /// <summary>Rotates the local rotation about Z (the 2D rotation) to <paramref name="degrees"/>, keeping X and Y.</summary>
    public static ValueTween<float> TweenRotateZ(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tween = Of(t).To(() => t.LocalEulerAngles.Z, v => t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }, degrees, duration).SetTarget(t);
        if (mode == RotateMode.Fast) tween.AdjustEnd = static (start, end) => start + DeltaAngle(start, end);
        return tween;
    }

    private static ValueTween<Vector3> Rotate(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, RotateMode mode)
    {
        var tween = Of(t).To(get, set, end, duration).SetTarget(t);
        if (mode == RotateMode.Fast)
            tween.AdjustEnd = static (s, e) => new Vector3(s.X + DeltaAngle(s.X, e.X), s.Y + DeltaAngle(s.Y, e.Y), s.Z + DeltaAngle(s.Z, e.Z));
        return tween;
    }

    private static ValueTween<float> Axis(Transform t, int axis, bool local, float end, float duration)
    {
        Func<float> get = local ? () => Get(t.LocalPosition, axis) : () => Get(t.Position, axis);
        Action<float> set = local ? v => t.LocalPosition = With(t.LocalPosition, axis, v) : v => t.Position = With(t.Position, axis, v);
        return Of(t).To(get, set, end, duration).SetTarget(t);
    }

    /// <summary>Signed difference from <paramref name="from"/> to <paramref name="to"/> in degrees, within -180..180.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static TweenSystem Of(Transform t) => t.SceneObject.Engine.Tweens;
}
