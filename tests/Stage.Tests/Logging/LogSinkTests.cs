namespace Stage.Tests.Logging;

public class LogSinkTests
{
    [Theory]
    [InlineData("plain", "plain", "plain")]
    [InlineData("<color=#ffffff>a\nb</color>", "a\nb", "\u001b[38;2;255;255;255ma\nb\u001b[0m")]
    [InlineData("x<color=#ace44a>y<color=#ff0000>z</color>w</color>", "xyzw", "x\u001b[38;2;172;228;74my\u001b[38;2;255;0;0mz\u001b[38;2;172;228;74mw\u001b[0m")]
    [InlineData("<color=#12345>not a tag</color>", "<color=#12345>not a tag", "<color=#12345>not a tag")]
    public void Colour_tags_are_stripped_or_turned_into_terminal_colours(string text, string stripped, string ansi)
    {
        Assert.Equal(stripped, RichText.Strip(text));
        Assert.Equal(ansi, RichText.ToAnsi(text));
    }

    [Fact]
    public void Sinks_write_every_level_and_the_file_holds_no_tags()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("stage-log-").FullName, "logs", "bumo.log");
        using var fileSink = new FileLogSink(file);
        var console = new StringWriter();
        var log = new EngineLog();
        log.AddSink(fileSink);
        log.AddSink(new ConsoleLogSink(console));
        log.Info("<color=#ffffff>hello</color>");
        log.Warning("careful");
        log.Error("broken");
        Assert.Equal("hello\n[warn] careful\n[error] broken\n", console.ToString().Replace("\r", ""));
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" I hello", lines[0]);
        Assert.EndsWith(" E broken", lines[2]);
        Assert.True(log.Contains("<color=#ffffff>hello"));
    }
}
