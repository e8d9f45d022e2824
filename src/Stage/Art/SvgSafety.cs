using System.Xml;
using System.Xml.Linq;

namespace Stage.Art;

/// <summary>
/// Keeps SVG files from reaching outside themselves: art is packaged or downloaded data, so it
/// must never make the program open other files or URLs, run scripts or expand entities.
/// </summary>
internal static class SvgSafety
{
    private static readonly XNamespace _xlink = "http://www.w3.org/1999/xlink";
    private static int _applied;

    /// <summary>The document with references to anything but itself (or inline data) removed; throws for a non-SVG or DTD-bearing file.</summary>
    public static XDocument Clean(byte[] bytes)
    {
        Apply();
        using var stream = new MemoryStream(bytes, writable: false);
        // No DTDs: entity expansion is a classic way to make a tiny file eat all memory.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        var doc = XDocument.Load(reader);
        if (doc.Root?.Name.LocalName != "svg") throw new InvalidDataException("the root element is not <svg>");
        foreach (var script in doc.Descendants().Where(e => e.Name.LocalName == "script").ToList()) script.Remove();
        foreach (var element in doc.Descendants())
        {
            foreach (var name in new[] { XName.Get("href"), _xlink + "href" })
            {
                var href = element.Attribute(name);
                if (href is not null && !IsSelfContained(href.Value)) href.Remove();
            }
        }
        return doc;
    }

    private static bool IsSelfContained(string href)
    {
        var h = href.Trim();
        return h.StartsWith('#') || h.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>NOTE: the SVG library keeps these switches process-wide; they back up <see cref="Clean"/>.</summary>
    private static void Apply()
    {
        if (Interlocked.Exchange(ref _applied, 1) == 1) return;
        global::Svg.SvgDocument.ResolveExternalImages = global::Svg.ExternalType.None;
        global::Svg.SvgDocument.ResolveExternalElements = global::Svg.ExternalType.None;
        global::Svg.SvgDocument.ResolveExternalXmlEntites = global::Svg.ExternalType.None;
        global::Svg.SvgDocument.DisableDtdProcessing = true;
    }
}
