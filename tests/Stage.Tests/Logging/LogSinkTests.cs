/*
 * Checks colour tag handling and the console and file sinks behind EngineLog. A message enters
 * through the log, which stores it with its tags and a length cap, then passes it to each sink,
 * which strips the tags. The file tests read the results back from temporary folders.
 */
namespace Stage.Tests.Logging;

public class LogSinkTests
{
    /// <summary>
    /// In the nested case, closing the inner tag restores the outer colour (#ace44a is 172, 228,
    /// 74) and the reset comes after the last one. Five hex digits do not form a tag, so that
    /// opening text stays, yet its closing tag is still removed.
    /// </summary>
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
        // The logs folder does not exist yet, so the sink has to create it.
        var file = Path.Combine(Directory.CreateTempSubdirectory("stage-log-").FullName, "logs", "bumo.log");
        using var fileSink = new FileLogSink(file);
        var console = new StringWriter();
        var log = new EngineLog();
        log.AddSink(fileSink);
        log.AddSink(new ConsoleLogSink(console));
        log.Info("<color=#ffffff>hello</color>");
        log.Warning("careful");
        log.Error("broken");
        // Carriage returns are dropped so that the expected text holds on every platform's line
        // ending.
        Assert.Equal("hello\n[warn] careful\n[error] broken\n", console.ToString().Replace("\r", ""));
        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        // Compares the end of the line because the file sink puts more text before the level
        // letter.
        Assert.EndsWith(" I hello", lines[0]);
        Assert.EndsWith(" E broken", lines[2]);
        // The log's own entries keep the tags; stripping belongs to the sinks.
        Assert.True(log.Contains("<color=#ffffff>hello"));
    }

    [Fact]
    public void A_huge_line_is_cut_to_the_cap_and_the_file_rotates_keeping_a_few_files_of_bounded_size()
    {
        var dir = Directory.CreateTempSubdirectory("stage-log-").FullName;
        var file = Path.Combine(dir, "bumo.log");
        using var sink = new FileLogSink(file) { MaxFileBytes = 10_000, KeptFiles = 2 };
        var log = new EngineLog { MaxLineLength = 1000 };
        log.AddSink(sink);

        log.Info(new string('x', 64 << 10));
        var line = Assert.Single(log.Entries).Text;
        // Of 65,536 characters 1,000 are kept, and the suffix reports the other 64,536.
        Assert.Equal(new string('x', 1000) + $" ... ({(64 << 10) - 1000} more characters)", line);
        // A hundred lines of over 500 characters make more than 50,000 bytes, while three files of
        // 10,000 hold at most 30,000, so the oldest lines must go.
        for (var i = 0; i < 100; i++) log.Info($"line {i} " + new string('y', 500));

        Assert.Equal(["bumo.log", "bumo.log.1", "bumo.log.2"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 10_000));
        Assert.EndsWith("line 99 " + new string('y', 500), File.ReadLines(file).Last());
        // The newest lines are kept; the oldest went with the files beyond the second.
        Assert.DoesNotContain(File.ReadLines(file + ".2"), l => l.Contains("line 99 "));
        // The cut line was written first, so its file has been rotated out by now.
        Assert.DoesNotContain(Directory.GetFiles(dir).SelectMany(File.ReadLines), l => l.Contains(" I xxx"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_gives_no_sink_and_says_why()
    {
        var dir = Directory.CreateTempSubdirectory("stage-log-").FullName;
        // A folder takes the name of the log file, which makes opening it fail on any platform.
        Directory.CreateDirectory(Path.Combine(dir, "bumo.log"));
        Assert.Null(FileLogSink.TryCreate(Path.Combine(dir, "bumo.log"), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
