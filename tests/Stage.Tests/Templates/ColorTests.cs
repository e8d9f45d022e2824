/*
 * Pins the text form of Color, its hex parser, its presets and its equality operators.
 */
namespace Stage.Tests.Templates;

public class ColorTests
{
    [Theory]
    [InlineData("#ff8800", "#ff8800ff")]
    [InlineData("#FF880080", "#ff880080")]
    [InlineData("#00000000", "#00000000")]
    public void Hex_round_trips(string hex, string text)
    {
        Assert.Equal(text, Color.FromHex(hex).ToString());
        Assert.Equal(Color.FromHex(hex), Color.FromHex(text));
    }

    /// <summary>
    /// The fourth value has the right length but holds a plus sign, which a lenient number parser
    /// could accept.
    /// </summary>
    [Theory]
    [InlineData("ff8800")]
    [InlineData("#ff880")]
    [InlineData("#ff88zz")]
    [InlineData("#+f8800")]
    [InlineData(null)]
    public void Bad_hex_is_refused(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        // Null is checked only against TryParseHex, which must return false instead of throwing.
        if (hex is not null) Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Presets_and_equality()
    {
        Assert.Equal("#ffffffff", Color.White.ToString());
        Assert.Equal("#000000ff", Color.Black.ToString());
        Assert.Equal("#00000000", Color.Clear.ToString());
        Assert.True(new Color(1, 1, 1) == Color.White);
        Assert.True(Color.Black != Color.Clear);
        Assert.Equal("#ff0000ff", new Color(2f, -1f, 0f).ToString()); // clamped for text only
    }
}
