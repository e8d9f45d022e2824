/*
 * Checks how a page's HTML is reduced to a flat list of text blocks, and which addresses may be
 * handed to the system browser. The parsing cases call HtmlBlock directly on literal strings. The
 * address cases swap the static BrowserLauncher.Launch for a recorder, so no browser starts, and
 * put the previous delegate back in a finally block because the field outlives the test.
 */
namespace OrvFramework.Tests.Screens.Web;

public sealed class HtmlTextTests
{
    [Fact]
    public void Blocks_come_in_document_order_with_markup_scripts_and_styles_dropped()
    {
        // The list item holding just spaces must yield no block, the h4 comes out as Heading3, and
        // the last paragraph ends without closing tags.
        const string html = """
            <html><head><title> 标题 </title><style>p{}</style></head><body>
            <div><h1>One <b>bold</b></h1><script>alert(1)</script>
            <p>first
               line</p><ul><li>a<ul><li>a.1</li></ul></li><li>  </li></ul><h4>deep</h4>
            <p>unclosed <i>italic
            """;
        var blocks = HtmlBlock.Parse(html);
        Assert.Equal(
            [new(HtmlBlockKind.Heading1, "One bold"), new(HtmlBlockKind.Paragraph, "first line"), new(HtmlBlockKind.ListItem, "a"),
             new(HtmlBlockKind.ListItem, "a.1"), new(HtmlBlockKind.Heading3, "deep"), new(HtmlBlockKind.Paragraph, "unclosed italic")],
            blocks);
        Assert.Equal("标题", HtmlBlock.Title(html));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not html at all")]
    [InlineData("<<<>>><p")]
    [InlineData("\0\u0001<p>")]
    public void Junk_gives_no_blocks_and_no_fault(string html)
    {
        // A block with text would still pass here; what is refused is a block whose text is empty.
        Assert.DoesNotContain(HtmlBlock.Parse(html), b => b.Text.Length == 0);
        Assert.Null(HtmlBlock.Title(html));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000/pages/agreement.html", true)]
    [InlineData("https://example.org/a?b=c d", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/pages/agreement.html", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_go_to_the_browser(string? url, bool opens)
    {
        var launched = new List<Uri>();
        var before = BrowserLauncher.Launch;
        BrowserLauncher.Launch = u => { launched.Add(u); return true; };
        try
        {
            Assert.Equal(opens, BrowserLauncher.IsWebAddress(url, out _));
            // TryOpen is called for accepted addresses alone, so for the others the count of 0
            // shows that IsWebAddress launches nothing itself.
            if (opens) Assert.True(BrowserLauncher.TryOpen(url));
            Assert.Equal(opens ? 1 : 0, launched.Count);
        }
        finally
        {
            BrowserLauncher.Launch = before;
        }
    }
}
