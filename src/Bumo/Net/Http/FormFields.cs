using System.Globalization;

namespace OrvFramework;

/// <summary>The text form of request fields: what the service reads from the posted form.</summary>
internal static class FormFields
{
    /// <summary>The entries of <paramref name="dict"/> in insertion order, null values left out; empty for a null dictionary.</summary>
    public static List<KeyValuePair<string, string>> From(Dictionary<string, object?>? dict)
    {
        var fields = new List<KeyValuePair<string, string>>(dict?.Count ?? 0);
        if (dict is null) return fields;
        foreach (var (key, value) in dict)
            if (value is not null) fields.Add(new(key, Text(value)));
        return fields;
    }

    /// <summary>Integers in decimal, floats with at most 7 significant digits, bools as True or False; always with a point as decimal separator.</summary>
    public static string Text(object value) => value switch
    {
        bool b => b ? "True" : "False",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
