/*
 * Gives each payload type a sealed variable class, so that every type is pooled under its own
 * class. Alloc passes the value to the generic Alloc inherited from Variable, which reuses or
 * creates an object and counts the caller as its first holder. Listeners read it through the
 * implicit conversion, and each holder ends with Release.
 */
using System.Numerics;
using Stage;

namespace OrvFramework;

// The shared variables by value type; each converts to its value and allocates from the pool.

public sealed class VarBool : Variable<bool>
{
    /// <summary>
    /// The explicit type argument selects the inherited generic method, so this does not call
    /// itself.
    /// </summary>
    public static VarBool Alloc(bool value) => Alloc<VarBool>(value);

    /// <summary>
    /// Reading leaves the reference count alone, and converting a null variable throws
    /// NullReferenceException.
    /// </summary>
    public static implicit operator bool(VarBool variable) => variable.Value;
}

public sealed class VarByte : Variable<byte>
{
    public static VarByte Alloc(byte value) => Alloc<VarByte>(value);

    public static implicit operator byte(VarByte variable) => variable.Value;
}

public sealed class VarBytes : Variable<byte[]?>
{
    /// <summary>
    /// Stores the array reference without copying, so later writes to the array show through to all
    /// holders.
    /// </summary>
    public static VarBytes Alloc(byte[]? value) => Alloc<VarBytes>(value);

    public static implicit operator byte[]?(VarBytes variable) => variable.Value;
}

public sealed class VarColor : Variable<Color>
{
    public static VarColor Alloc(Color value) => Alloc<VarColor>(value);

    public static implicit operator Color(VarColor variable) => variable.Value;
}

public sealed class VarFloat : Variable<float>
{
    public static VarFloat Alloc(float value) => Alloc<VarFloat>(value);

    public static implicit operator float(VarFloat variable) => variable.Value;
}

public sealed class VarSceneObject : Variable<SceneObject?>
{
    public static VarSceneObject Alloc(SceneObject? value) => Alloc<VarSceneObject>(value);

    /// <summary>
    /// Convert before releasing: once pooled, the variable may be refilled with another object.
    /// </summary>
    public static implicit operator SceneObject?(VarSceneObject variable) => variable.Value;
}

public sealed class VarInt : Variable<int>
{
    /// <summary>
    /// For example, Alloc(5) gives count 1, one Retain makes it 2, and the second Release pools it.
    /// </summary>
    public static VarInt Alloc(int value) => Alloc<VarInt>(value);

    public static implicit operator int(VarInt variable) => variable.Value;
}

public sealed class VarLong : Variable<long>
{
    public static VarLong Alloc(long value) => Alloc<VarLong>(value);

    public static implicit operator long(VarLong variable) => variable.Value;
}

public sealed class VarString : Variable<string?>
{
    public static VarString Alloc(string? value) => Alloc<VarString>(value);

    public static implicit operator string?(VarString variable) => variable.Value;
}

public sealed class VarSceneNode : Variable<Transform?>
{
    /// <summary>
    /// Release does not clear Value, so a pooled variable keeps this node reachable until its next
    /// Alloc.
    /// </summary>
    public static VarSceneNode Alloc(Transform? value) => Alloc<VarSceneNode>(value);

    public static implicit operator Transform?(VarSceneNode variable) => variable.Value;
}

public sealed class VarVector2 : Variable<Vector2>
{
    public static VarVector2 Alloc(Vector2 value) => Alloc<VarVector2>(value);

    public static implicit operator Vector2(VarVector2 variable) => variable.Value;
}

public sealed class VarVector3 : Variable<Vector3>
{
    public static VarVector3 Alloc(Vector3 value) => Alloc<VarVector3>(value);

    public static implicit operator Vector3(VarVector3 variable) => variable.Value;
}
