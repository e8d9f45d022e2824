using System.Globalization;

namespace OrvFramework;

/// <summary>Splits the list columns of table rows ("0-0.5-0.75", "1,2,3"); numbers are read in the invariant culture.</summary>
internal static class TableText
{
    public static List<string> Split(string? text, char separator) => new((text ?? "").Split(separator));

    /// <summary>Integers of the text; a piece that is not an integer becomes <paramref name="invalid"/>, so positions stay aligned.</summary>
    public static List<int> Ints(string? text, char separator, int invalid)
    {
        var pieces = (text ?? "").Split(separator);
        var list = new List<int>(pieces.Length);
        foreach (var piece in pieces)
            list.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : invalid);
        return list;
    }

    /// <summary>Decimal numbers of the text; pieces that are not numbers are left out.</summary>
    public static List<float> Floats(string? text, char separator)
    {
        var pieces = (text ?? "").Split(separator);
        var list = new List<float>(pieces.Length);
        foreach (var piece in pieces)
            if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) list.Add(v);
        return list;
    }
}
