/*
 * Draws a parsed web page as a flat run of text rows, one child of the column per block, in
 * document order. Show only appends, so the old rows must be removed with Clear first; UIWebForm
 * does that on opening, before it fetches the page. No rows are remembered here: the column's
 * children are the only state.
 */
using System.Numerics;
using Stage;
using Stage.Text;
using Stage.UI;

namespace OrvFramework;

/// <summary>Turns a page's blocks into text rows under a layout column, in the house type scale and colours.</summary>
internal sealed class WebPageView
{
    private static readonly Color _ink = Color.FromHex("#F4F6FB");
    private static readonly Color _soft = Color.FromHex("#A9B1C7");
    private static readonly Color _accent = Color.FromHex("#FFB08C");

    /// <summary>Destroys every row under <paramref name="content"/>.</summary>
    public void Clear(RectTransform? content) => UIFormBase.RemoveAllChild(content);

    /// <summary>Adds one text row per block under <paramref name="content"/>.</summary>
    public void Show(RectTransform? content, IReadOnlyList<HtmlBlock> blocks)
    {
        // With no column, or one already destroyed, nothing is drawn.
        if (content is null || !content) return;
        var index = 0;
        foreach (var block in blocks)
        {
            var node = new SceneObject($"Block{index++}");
            var rect = node.AddComponent<RectTransform>();
            rect.SetParent(content, false);
            rect.SizeDelta = new Vector2(0, 0);
            var text = node.AddComponent<Text>();
            text.RaycastTarget = false;
            // Page text comes from the web, so markup-like characters in it are shown literally.
            text.RichText = false;
            text.Alignment = Alignment.UpperLeft;
            text.VerticalOverflow = VerticalOverflow.Overflow;
            (text.FontSize, text.Color, text.LineSpacing) = block.Kind switch
            {
                HtmlBlockKind.Heading1 => (40f, _ink, 1.1f),
                HtmlBlockKind.Heading2 => (32f, _accent, 1.1f),
                HtmlBlockKind.Heading3 => (28f, _accent, 1.1f),
                HtmlBlockKind.ListItem => (24f, _soft, 1.3f),
                _ => (24f, _soft, 1.3f),
            };
            // List items share the paragraph style, so this bullet alone tells them apart: "Tea"
            // becomes "• Tea".
            text.Content = block.Kind == HtmlBlockKind.ListItem ? "• " + block.Text : block.Text;
        }
    }
}
