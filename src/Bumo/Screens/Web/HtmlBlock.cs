using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace OrvFramework;

/// <summary>The kinds of text block the web page form draws.</summary>
public enum HtmlBlockKind
{
    Heading1,
    Heading2,
    Heading3,
    Paragraph,
    ListItem,
}

/// <summary>One block of a page's readable text, whitespace collapsed.</summary>
public readonly record struct HtmlBlock(HtmlBlockKind Kind, string Text)
{
    private static readonly HtmlParser _parser = new();

    /// <summary>
    /// The headings, paragraphs and list items of <paramref name="html"/>'s body in document order;
    /// scripts, styles and markup are dropped, and malformed markup is read as a browser would.
    /// </summary>
    public static List<HtmlBlock> Parse(string html)
    {
        var blocks = new List<HtmlBlock>();
        var document = _parser.ParseDocument(html);
        if (document.Body is { } body) Walk(body, blocks);
        return blocks;
    }

    /// <summary>The page's title, or null when it has none.</summary>
    public static string? Title(string html)
    {
        var title = Collapse(_parser.ParseDocument(html).Title ?? "");
        return title.Length == 0 ? null : title;
    }

    private static void Walk(IElement element, List<HtmlBlock> blocks)
    {
        foreach (var child in element.Children)
        {
            var kind = child.LocalName switch
            {
                "h1" => HtmlBlockKind.Heading1,
                "h2" => HtmlBlockKind.Heading2,
                "h3" or "h4" or "h5" or "h6" => HtmlBlockKind.Heading3,
                "p" or "blockquote" or "pre" => HtmlBlockKind.Paragraph,
                "li" or "dt" or "dd" => HtmlBlockKind.ListItem,
                _ => (HtmlBlockKind?)null,
            };
            if (child.LocalName is "script" or "style" or "template" or "noscript") continue;
            if (kind is { } k)
            {
                // An item's own text leaves out a list nested in it, which gets its own rows.
                var text = Collapse(k == HtmlBlockKind.ListItem ? OwnText(child) : child.TextContent);
                if (text.Length > 0) blocks.Add(new HtmlBlock(k, text));
                if (k == HtmlBlockKind.ListItem) foreach (var list in child.Children.Where(c => c.LocalName is "ul" or "ol")) Walk(list, blocks);
            }
            else
            {
                Walk(child, blocks);
            }
        }
    }

    private static string OwnText(IElement item) =>
        string.Concat(item.ChildNodes.Where(n => n is not IElement { LocalName: "ul" or "ol" }).Select(n => n.TextContent));

    private static string Collapse(string text) =>
        string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
}
