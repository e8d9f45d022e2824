using System.Collections.Concurrent;
using System.Reflection;

namespace Stage.Templates;

/// <summary>A field or property a template may set.</summary>
internal sealed class TemplateMember(string name, Type type, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;
}

/// <summary>
/// The settable members of a type: public instance fields, public settable properties and
/// [TemplateField] fields of the type and its bases. Keys match the member name exactly, or
/// ignoring case and a leading underscore.
/// </summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> _cache = new();

    public static TemplateMember? Find(Type type, string key)
    {
        var members = _cache.GetOrAdd(type, Collect);
        return members.GetValueOrDefault(key) ?? members.GetValueOrDefault(Loose(key));
    }

    private static Dictionary<string, TemplateMember> Collect(Type type)
    {
        var exact = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        var loose = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a derived member hides a base member of the same name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var attr = f.GetCustomAttribute<TemplateFieldAttribute>();
                if (!f.IsPublic && attr is null) continue;
                Add(exact, loose, attr?.Name ?? f.Name, new TemplateMember(f.Name, f.FieldType, f.SetValue));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
                Add(exact, loose, p.Name, new TemplateMember(p.Name, p.PropertyType, p.SetValue));
            }
        }
        foreach (var (k, m) in loose) exact.TryAdd(k, m);
        return exact;
    }

    private static void Add(Dictionary<string, TemplateMember> exact, Dictionary<string, TemplateMember> loose, string name, TemplateMember member)
    {
        exact.TryAdd(name, member);
        loose.TryAdd(Loose(name), member);
    }

    /// <summary>"_Speed", "speed" and "Speed" all become "speed"; the prefix keeps loose keys apart from exact ones.</summary>
    private static string Loose(string name) => "~" + name.TrimStart('_').ToLowerInvariant();
}
