using System.Globalization;
using System.Numerics;
using System.Text;
using Stage.Assets;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Stage.Art;

/// <summary>
/// Reads a sprite's sidecar, a YAML mapping next to the image ("panel.svg.sprite.yaml"):
/// <c>rect: [x, y, w, h]</c>, <c>pivot: [x, y]</c>, <c>border: [l, b, r, t]</c>, <c>pixelsPerUnit: n</c>.
/// Rect and border are in the image's nominal units (bitmap pixels, SVG user units), origin bottom-left.
/// A bad entry is skipped with a warning naming the file and line; the other entries still apply.
/// </summary>
internal static class SpriteSidecar
{
    public static void Apply(Sprite sprite, string file, byte[] bytes, EngineLog log)
    {
        YamlMappingNode? map;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(Encoding.UTF8.GetString(bytes)));
            map = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode as YamlMappingNode;
        }
        catch (YamlException e)
        {
            log.Warning($"{file}:{e.Start.Line}: not readable YAML ({e.Message}); sprite keeps its defaults");
            return;
        }
        if (map is null)
        {
            log.Warning($"{file}: expected a mapping of rect, pivot, border and pixelsPerUnit; sprite keeps its defaults");
            return;
        }
        // Rect first: the border is checked against it.
        foreach (var key in new[] { "rect", "pivot", "border", "pixelsPerUnit" })
            if (map.Children.TryGetValue(new YamlScalarNode(key), out var value)) ApplyKey(sprite, key, value, file, log);
        foreach (var key in map.Children.Keys)
            if (key is not YamlScalarNode { Value: "rect" or "pivot" or "border" or "pixelsPerUnit" })
                log.Warning($"{file}:{key.Start.Line}: unknown key '{(key as YamlScalarNode)?.Value}' (use rect, pivot, border, pixelsPerUnit)");
    }

    private static void ApplyKey(Sprite sprite, string key, YamlNode value, string file, EngineLog log)
    {
        var problem = key switch
        {
            "rect" => SetRect(sprite, value),
            "pivot" => Numbers(value, 2) is { } p ? Set(() => sprite.Pivot = new Vector2(p[0], p[1])) : "expected [x, y]",
            "border" => SetBorder(sprite, value),
            _ => Numbers(value, 1) is [> 0 and var ppu] ? Set(() => sprite.PixelsPerUnit = ppu) : "expected a positive number",
        };
        if (problem is not null) log.Warning($"{file}:{value.Start.Line}: {key}: {problem}; ignored");
    }

    private static string? SetRect(Sprite sprite, YamlNode value)
    {
        if (Numbers(value, 4) is not [var x, var y, var w, var h]) return "expected [x, y, width, height]";
        var t = sprite.Texture;
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > t.Width + 1e-3f || y + h > t.Height + 1e-3f)
            return $"must be a non-empty area inside the image's {t.Width}x{t.Height}";
        sprite.Rect = new TextureRect(x, y, w, h);
        return null;
    }

    private static string? SetBorder(Sprite sprite, YamlNode value)
    {
        if (Numbers(value, 4) is not [var l, var b, var r, var t]) return "expected [left, bottom, right, top]";
        var rect = sprite.Rect;
        if (l < 0 || b < 0 || r < 0 || t < 0 || l + r > rect.Width + 1e-3f || b + t > rect.Height + 1e-3f)
            return $"must be non-negative and fit the sprite's {rect.Width}x{rect.Height}";
        sprite.Border = new Vector4(l, b, r, t);
        return null;
    }

    /// <summary>Exactly <paramref name="count"/> finite numbers (a bare scalar counts as one), or null.</summary>
    private static float[]? Numbers(YamlNode node, int count)
    {
        var items = node switch
        {
            YamlSequenceNode seq => seq.Children.ToArray(),
            YamlScalarNode when count == 1 => [node],
            _ => [],
        };
        if (items.Length != count) return null;
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (items[i] is not YamlScalarNode { Value: { } s }
                || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                return null;
        }
        return result;
    }

    private static string? Set(Action apply)
    {
        apply();
        return null;
    }
}
