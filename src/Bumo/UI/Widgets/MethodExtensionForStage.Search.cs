using System.Numerics;
using Stage;

namespace OrvFramework;

public static partial class MethodExtensionForStage
{
    /// <summary>
    /// The descendant named <paramref name="name"/>: the transform's own child lookup first (which also
    /// takes a slash-separated path), then each child's sub-tree in order, depth first; null when none.
    /// Call it as <c>MethodExtensionForStage.Find(t, name)</c>: <c>t.Find(name)</c> is the one-level lookup.
    /// </summary>
    public static Transform? Find(Transform? transform, string name)
    {
        if (IsMissing(transform)) return null;
        if (transform!.Find(name) is { } direct) return direct;
        for (var i = 0; i < transform.ChildCount; i++)
            if (Find(transform.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The <typeparamref name="T"/> of the descendant found as <see cref="Find(Transform?, string)"/> does;
    /// a direct match without a <typeparamref name="T"/> gives null without searching deeper.
    /// </summary>
    public static T? Find<T>(this Transform? transform, string name) where T : class
    {
        if (IsMissing(transform)) return null;
        if (transform!.Find(name) is { } direct) return direct.GetComponent<T>();
        for (var i = 0; i < transform.ChildCount; i++)
            if (transform.GetChild(i).Find<T>(name) is { } found) return found;
        return null;
    }

    /// <summary>The object's <typeparamref name="T"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary><paramref name="pos"/> turned <paramref name="angle"/> degrees about <paramref name="axis"/> through <paramref name="center"/>; unchanged for a zero axis.</summary>
    public static Vector3 RotatePoint(this Vector3 pos, Vector3 center, Vector3 axis, float angle)
    {
        if (axis == Vector3.Zero) return pos;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f);
        return center + Vector3.Transform(pos - center, turn);
    }

    /// <summary><paramref name="pos"/> moved <paramref name="dis"/> units towards <paramref name="target"/> (away for a negative distance); unchanged when they coincide.</summary>
    public static Vector3 ExtendPoint(this Vector3 pos, Vector3 target, float dis)
    {
        var towards = target - pos;
        return towards == Vector3.Zero ? pos : pos + dis * Vector3.Normalize(towards);
    }
}
