namespace Bumo.Desktop.Options;

/// <summary>How the program was asked to run: from the command line, BUMO_* variables and bumo.json, in that order of precedence.</summary>
public sealed record DesktopOptions
{
    /// <summary>No window, no sound card; the clock runs as fast as the machine allows under a script.</summary>
    public bool Headless { get; init; }

    /// <summary>Persistent data folder; null means the platform default.</summary>
    public string? DataDir { get; init; }

    /// <summary>"embedded" or the base URL of a shared service.</summary>
    public string Service { get; init; } = "embedded";

    /// <summary>"auto" (virtual pad, plus BlueZ when an adapter exists), "virtual" or "bluez".</summary>
    public string Device { get; init; } = "auto";

    /// <summary>Seconds of engine time after which the program quits; null runs until asked.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>A scenario script to play.</summary>
    public string? Script { get; init; }

    /// <summary>A PNG of the window taken <see cref="ScreenshotAfter"/> seconds after start.</summary>
    public string? Screenshot { get; init; }

    public double ScreenshotAfter { get; init; } = 1;

    /// <summary>A scene or template to open instead of the app (a build-list name or an asset path).</summary>
    public string? Scene { get; init; }

    /// <summary>Folder of the packaged assets; null means "Assets" next to the program.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>A font file (or an asset path) for all text; null uses a system font for every character.</summary>
    public string? Font { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Print the app version (the launch scene's) and exit.</summary>
    public bool ShowVersion { get; init; }

    public const string Usage = """
        Usage: Bumo.Desktop [options]
          --headless                 run without a window or sound card (default: open a window)
          --data-dir DIR             persistent data folder (default: the platform's user data folder)
          --service embedded|URL     the web service: the embedded one (default) or a base URL
          --device auto|virtual|bluez  which practice pads to look for (default: auto)
          --quit-after SECONDS       quit after this much engine time
          --script FILE              play a scenario script; exit code 0 when every expectation held
          --screenshot FILE          save a PNG of the window ...
          --after SECONDS            ... this long after start (default 1)
          --scene NAME|PATH          open a scene or template instead of the app
          --assets DIR               folder of the packaged assets
          --font FILE                the font for all text (default: system fonts, per character)
          --version                  print the app version and exit
          --help                     show this text
        The same keys are read from BUMO_* variables (BUMO_DATA_DIR, BUMO_SERVICE, ...) and from
        bumo.json in the data folder; the command line wins, then the environment, then the file.
        """;
}
