/*
 * Converts YAML values to recipes that later produce the value for each object built. Members
 * matches the keys of a mapping to the settable members of a type and calls Build for each; Build
 * picks a branch by the member's type and recurses through Items and Members for lists and plain
 * objects. Numbers, text, colours and assets are worked out during the parse and kept as
 * constants. A node reference can't be, so its path is recorded in the context, and TemplateParser
 * has it checked when the whole file has been read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Stage.Assets;
using Stage.Audio;
using YamlDotNet.RepresentationModel;

namespace Stage.Templates;

/// <summary>Turns a YAML value into a recipe for a member of a given type, checking its kind up front so errors carry the line.</summary>
internal static class ValueParser
{
    private static readonly ConstantRecipe _null = new(null);

    /// <summary>
    /// Prefixes are matched by exact case, so "Sprite:" is an unknown kind.
    /// </summary>
    private static readonly Dictionary<string, Type> _assetKinds = new(StringComparer.Ordinal)
    {
        ["sprite"] = typeof(Sprite),
        ["texture"] = typeof(Texture),
        ["audio"] = typeof(AudioClip),
        ["template"] = typeof(Template),
        ["text"] = typeof(TextAsset),
        ["bytes"] = typeof(BytesAsset),
    };

    /// <summary>
    /// A member declared as one of these is given a List&lt;T&gt;, which implements each of the
    /// interfaces here.
    /// </summary>
    private static readonly Type[] _listShapes =
        [typeof(List<>), typeof(IList<>), typeof(ICollection<>), typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>)];

    /// <summary>Assignments for every key of <paramref name="map"/> except <paramref name="skipKey"/>; <paramref name="owner"/> names the target in errors.</summary>
    public static List<Assignment> Members(YamlMappingNode map, Type type, string owner, ParseContext ctx, string? skipKey = null)
    {
        var list = new List<Assignment>();
        foreach (var (key, keyNode, value) in ctx.Entries(map))
        {
            if (key == skipKey) continue;
            // The lookup tries the exact member name first and then the loose form, so "speed" can
            // reach a field named "_speed" that templates may set.
            var member = TemplateMembers.Find(type, key) ?? throw ctx.Error(keyNode, $"unknown field '{key}' on {owner}");
            var label = $"{owner}.{key}";
            list.Add(new Assignment(member, Build(value, member.Type, label, ctx), ParseContext.Line(keyNode), label));
        }
        return list;
    }

    /// <summary>
    /// The order of the tests matters: enums must come before the numeric type codes, and plain
    /// objects last, because a vector or an asset type could otherwise be taken for something to
    /// fill field by field.
    /// </summary>
    public static ValueRecipe Build(YamlNode node, Type type, string label, ParseContext ctx)
    {
        ctx.Spend(node);
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is accepted for reference types and nullable value types. For a plain int it falls
        // through to Number, which reports that an integer was expected.
        if (ParseContext.IsNull(node) && (underlying is not null || !type.IsValueType)) return _null;
        // From here int? is treated as int; setting a nullable member from a boxed int works
        // through reflection.
        type = underlying ?? type;

        if (type == typeof(string)) return new ConstantRecipe(ctx.Scalar(node, "a string", label));
        if (type == typeof(bool)) return new ConstantRecipe(Bool(node, label, ctx));
        // The pattern needs exactly one UTF-16 unit, so an empty string fails, and so does an
        // emoji stored as a surrogate pair.
        if (type == typeof(char))
            return ctx.Scalar(node, "a single character", label) is [var ch] ? new ConstantRecipe(ch) : throw ctx.Error(node, $"expected a single character for {label}");
        // Type.GetTypeCode gives an enum the code of its underlying integer, so after the next
        // test it would be read as a number and its names refused.
        if (type.IsEnum) return new ConstantRecipe(Enum(node, type, label, ctx));
        // The range runs from SByte to Decimal and leaves out Boolean and Char, which lie below it
        // and have been handled above.
        if (Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal) return new ConstantRecipe(Number(node, type, label, ctx));
        if (type == typeof(Vector2)) return Vector(node, 2, v => new Vector2(v[0], v[1]), label, ctx);
        if (type == typeof(Vector3)) return Vector(node, 3, v => new Vector3(v[0], v[1], v[2]), label, ctx);
        if (type == typeof(Vector4)) return Vector(node, 4, v => new Vector4(v[0], v[1], v[2], v[3]), label, ctx);
        if (type == typeof(Color)) return new ConstantRecipe(Colour(node, label, ctx));
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return Reference(node, type, label, ctx);
        // The asset is loaded now and held by the recipe, so objects built from this template
        // share the one instance. Testing for an importer before the array and object branches
        // lets an imported type load from a path instead of being filled from keys.
        if (typeof(Asset).IsAssignableFrom(type) || ctx.Store.HasImporter(type)) return new ConstantRecipe(AssetRef(node, type, label, ctx));
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return new ArrayRecipe(element, Items(node, element, label, ctx));
        }
        if (type.IsGenericType && _listShapes.Contains(type.GetGenericTypeDefinition()))
        {
            var element = type.GetGenericArguments()[0];
            return new ListRecipe(typeof(List<>).MakeGenericType(element), Items(node, element, label, ctx));
        }
        if (IsPlain(type)) return new ObjectRecipe(type, Members(ctx.Mapping(node, label), type, label, ctx));
        throw ctx.Error(node, $"{label} is of a type templates cannot set ({type.Name})");
    }

    /// <summary>Two or more numbers; used for node positions and scales as well.</summary>
    public static float[] Floats(YamlNode node, int min, int max, string label, ParseContext ctx)
    {
        // The "or" wording lists only the two ends, so it suits ranges that differ by one, as the
        // callers' do (2 or 3, 3 or 4).
        var count = min == max ? $"{min}" : $"{min} or {max}";
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw ctx.Error(node, $"expected {count} numbers for {label}");
        var result = new float[seq.Children.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = Float(seq.Children[i], label, ctx);
        return result;
    }

    /// <summary>
    /// Invariant culture makes "1.5" read the same on every machine. The finite test turns away
    /// "NaN" and values too large for a float, such as "1e999", which parse to infinity.
    /// </summary>
    public static float Float(YamlNode node, string label, ParseContext ctx) =>
        node is YamlScalarNode { Value: { } s } && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw ctx.Error(node, $"expected a number for {label}");

    public static bool Bool(YamlNode node, string label, ParseContext ctx) =>
        (node as YamlScalarNode)?.Value?.ToLowerInvariant() switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            _ => throw ctx.Error(node, $"expected true or false for {label}"),
        };

    /// <summary>
    /// Each arm boxes its result as the member's own type, with no widening to a common one.
    /// TryParse fails on overflow, so 300 for a byte is an error and doesn't wrap to 44. Integer
    /// style also refuses "1.0" and "1e3". A mapping or sequence gives a null string and ends in
    /// the same error.
    /// </summary>
    private static object Number(YamlNode node, Type type, string label, ParseContext ctx)
    {
        var code = Type.GetTypeCode(type);
        var isInteger = code is not (TypeCode.Single or TypeCode.Double or TypeCode.Decimal);
        var s = (node as YamlScalarNode)?.Value;
        var inv = CultureInfo.InvariantCulture;
        var style = isInteger ? NumberStyles.Integer : NumberStyles.Float;
        object? value = s is null ? null : code switch
        {
            TypeCode.SByte => sbyte.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.Byte => byte.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.Int16 => short.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.UInt16 => ushort.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.Int32 => int.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.UInt32 => uint.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.Int64 => long.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.UInt64 => ulong.TryParse(s, style, inv, out var v) ? v : null,
            TypeCode.Single => float.TryParse(s, style, inv, out var v) && float.IsFinite(v) ? v : null,
            TypeCode.Double => double.TryParse(s, style, inv, out var v) && double.IsFinite(v) ? v : null,
            _ => decimal.TryParse(s, style, inv, out var v) ? v : null,
        };
        return value ?? throw ctx.Error(node, isInteger ? $"expected an integer ({type.Name}) for {label}" : $"expected a number for {label}");
    }

    private static object Enum(YamlNode node, Type type, string label, ParseContext ctx)
    {
        // Case is ignored, and TryParse also takes names separated by commas, combining their
        // bits: "Left, Top" sets both flags.
        var s = (node as YamlScalarNode)?.Value?.Trim();
        // Names only: a number would slip through as an undefined value.
        if (s is { Length: > 0 } && !char.IsDigit(s[0]) && s[0] != '-' && System.Enum.TryParse(type, s, ignoreCase: true, out var value)) return value!;
        var names = string.Join(", ", System.Enum.GetNames(type));
        throw ctx.Error(node, $"expected one of {names} for {label}");
    }

    private static ConstantRecipe Vector<T>(YamlNode node, int n, Func<float[], T> make, string label, ParseContext ctx) =>
        new(make(Floats(node, n, n, label, ctx)));

    /// <summary>
    /// A hex colour has to be quoted in the file, since YAML takes an unquoted # after a space as a
    /// comment. Three numbers give alpha 1, so [1, 0, 0] is opaque red. A component outside 0 to 1,
    /// such as 255, drops through to the error.
    /// </summary>
    private static Color Colour(YamlNode node, string label, ParseContext ctx)
    {
        if (node is YamlScalarNode { Value: var s } && Color.TryParseHex(s, out var c)) return c;
        if (node is YamlSequenceNode { Children.Count: 3 or 4 })
        {
            var v = Floats(node, 3, 4, label, ctx);
            if (v.All(x => x is >= 0f and <= 1f)) return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw ctx.Error(node, $"expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1) for {label}");
    }

    /// <summary>
    /// The target may not have been parsed yet, so only the path, type and line are kept. The
    /// recipe returned is the same object that is queued in the context, and leaving it out of that
    /// queue would skip its check against the finished tree.
    /// </summary>
    private static ReferenceRecipe Reference(YamlNode node, Type type, string label, ParseContext ctx)
    {
        var path = ctx.Scalar(node, "a node path", label).Trim();
        if (path.Length == 0 || path[0] == '/') throw ctx.Error(node, $"expected a node path for {label}");
        var reference = new ReferenceRecipe(path, type, ParseContext.Line(node));
        ctx.References.Add(reference);
        return reference;
    }

    /// <summary>
    /// "sprite:ui/icon.png" splits at the first colon into the kind Sprite and the path
    /// "ui/icon.png". Text with no colon, or with one at the very start, is taken whole as a path,
    /// and the member's own type then decides the kind, so it must be concrete and have an
    /// importer.
    /// </summary>
    private static object AssetRef(YamlNode node, Type type, string label, ParseContext ctx)
    {
        var text = ctx.Scalar(node, "an asset path", label).Trim();
        var colon = text.IndexOf(':');
        var kind = type;
        var path = text;
        if (colon > 0)
        {
            var prefix = text[..colon];
            kind = _assetKinds.GetValueOrDefault(prefix)
                ?? throw ctx.Error(node, $"unknown asset kind '{prefix}:' for {label} (use {KindList()})");
            // A member typed as a base class takes any kind that derives from it, while "audio:"
            // on a Sprite member is refused.
            if (!type.IsAssignableFrom(kind)) throw ctx.Error(node, $"expected a {type.Name} for {label}, got a {prefix}: reference");
            path = text[(colon + 1)..].Trim();
        }
        else if (type.IsAbstract || !ctx.Store.HasImporter(type))
            throw ctx.Error(node, $"{label} needs an asset kind ({KindList()})");

        // Templates go through the loader because a field may hold one that is still being parsed,
        // even the file it is written in. With forInstance false the unfinished Template is handed
        // back, where an instance would be recursion.
        if (kind == typeof(Template)) return ctx.Loader.Resolve(path, ctx.File, ParseContext.Line(node), forInstance: false);
        // Loading during the parse lets a missing or unreadable asset be reported with the line
        // that names it.
        return ctx.Store.TryLoad(kind, path, out var error) ?? throw ctx.Error(node, error!);
    }

    private static string KindList() => string.Join(", ", _assetKinds.Keys.Select(k => k + ":"));

    private static ValueRecipe[] Items(YamlNode node, Type element, string label, ParseContext ctx)
    {
        var seq = ctx.Sequence(node, label);
        var items = new ValueRecipe[seq.Children.Count];
        // The index goes into the label, so a bad third item is reported as "Spawner.waves[2]". An
        // empty sequence gives no recipes and hence an empty array or list.
        for (var i = 0; i < items.Length; i++) items[i] = Build(seq.Children[i], element, $"{label}[{i}]", ctx);
        return items;
    }

    /// <summary>
    /// Decides which types may be written as a mapping of their members. A class needs a public
    /// parameterless constructor, while a struct can be created without one. Enumerable types that
    /// matched no earlier branch, such as dictionaries, are refused so they end in Build's "cannot
    /// set" error and not in a search for members named after their keys.
    /// </summary>
    private static bool IsPlain(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsPointer && type != typeof(object)
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(StageObject).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
}
