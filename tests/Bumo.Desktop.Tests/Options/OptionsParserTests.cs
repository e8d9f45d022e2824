/*
 * Checks how OptionsParser merges the command line, the environment and a bumo.json file into one
 * DesktopOptions, and what an OptionsException says when an argument or the file is bad. Tests go
 * through the Parse helper, which hands over the environment as a plain dictionary, so variables
 * set on the machine play no part. Each test writes the bumo.json it needs into a temporary folder
 * that Dispose removes.
 */
using Bumo.Desktop.Options;

namespace Bumo.Desktop.Tests.Options;

public sealed class OptionsParserTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The last argument picks the data folder: it gets the folder named by the arguments, or null
    /// when none is named, and then falls back to the temporary one. Without that fallback a test
    /// could not plant a bumo.json for a bare Parse([]).
    /// </summary>
    private DesktopOptions Parse(string[] args, Dictionary<string, string>? env = null) =>
        OptionsParser.Parse(args, env ?? new Dictionary<string, string>(), d => d ?? _dir);

    [Fact]
    public void Command_line_wins_over_environment_which_wins_over_the_file()
    {
        // Each source gives a different value for the same setting, so a result shows which source
        // it came from.
        File.WriteAllText(Path.Combine(_dir, "bumo.json"), """{"service": "http://file.example", "device": "bluez", "quit-after": 7, "headless": true}""");
        var env = new Dictionary<string, string> { ["BUMO_SERVICE"] = "https://env.example/", ["BUMO_QUIT_AFTER"] = "3" };

        var fromFile = Parse([]);
        Assert.Equal(("http://file.example", "bluez", 7.0, true), (fromFile.Service, fromFile.Device, fromFile.QuitAfter, fromFile.Headless));

        // The environment sets only two of the keys. Its URL loses the trailing slash on the way,
        // and the text "3" becomes the number 3.
        var fromEnv = Parse([], env);
        Assert.Equal(("https://env.example", 3.0), (fromEnv.Service, fromEnv.QuitAfter));

        // Both spellings are covered, "--name value" and "--name=value". Here "embedded" beats the
        // environment's URL, 1.5 beats its 3, and "virtual" beats the file's "bluez".
        var fromArgs = Parse(["--service", "embedded", "--quit-after=1.5", "--device", "virtual"], env);
        Assert.Equal(("embedded", 1.5, "virtual"), (fromArgs.Service, fromArgs.QuitAfter, fromArgs.Device));
    }

    [Fact]
    public void The_file_is_read_from_the_data_folder_the_arguments_name()
    {
        var other = Path.Combine(_dir, "other");
        Directory.CreateDirectory(other);
        // The device is set only in this file, so "virtual" in the result proves that --data-dir
        // was applied before the file was read.
        File.WriteAllText(Path.Combine(other, "bumo.json"), """{"device": "virtual"}""");
        var o = Parse(["--data-dir", other, "--headless", "--script", "s.txt", "--screenshot", "a.png", "--after", "2", "--font", "f.ttf"]);
        Assert.Equal("f.ttf", o.Font);
        Assert.Equal((other, "virtual", true, "s.txt", "a.png", 2.0), (o.DataDir, o.Device, o.Headless, o.Script, o.Screenshot, o.ScreenshotAfter));
        // The outer folder holds no bumo.json of its own, so this parse shows the defaults: the
        // embedded service and no time limit.
        Assert.Equal(("embedded", (double?)null), (Parse([]).Service, Parse([]).QuitAfter));
    }

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--script" }, "option '--script' needs a value")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--service", "ftp://x" }, "--service must be 'embedded' or an http(s) URL")]
    [InlineData(new[] { "--device", "radio" }, "--device must be auto, virtual or bluez")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after must be a number of seconds")]
    [InlineData(new[] { "--headless=maybe" }, "--headless must be true or false")]
    public void Bad_arguments_are_reported(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("{not json", "not valid JSON")]
    [InlineData("[1]", "expected a JSON object")]
    [InlineData("""{"colour": "red"}""", "unknown key 'colour'")]
    public void A_bad_settings_file_is_reported_and_left_alone(string content, string message)
    {
        // Three ways to be bad: text that does not parse, valid JSON whose root is an array, and
        // an object with a key that is not an option.
        var file = Path.Combine(_dir, "bumo.json");
        File.WriteAllText(file, content);
        var e = Assert.Throws<OptionsException>(() => Parse([]));
        Assert.Contains(message, e.Message);
        // A user's broken file must survive the failed parse unchanged, so that it can still be
        // corrected by hand.
        Assert.Equal(content, File.ReadAllText(file));
    }
}
