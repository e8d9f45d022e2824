using Stage.Audio;

namespace Bumo.Desktop.Tests;

/// <summary>The gallery scene run headless by the real program: it loads clean and its controls answer and click.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-gallery-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Clicking_the_galleries_controls_plays_one_click_each_and_disabled_ones_stay_silent()
    {
        // A pause after each click keeps the sounds apart, so the recording can be counted.
        var script = Path.Combine(_dir, "clicks.txt");
        File.WriteAllText(script, """
            wait 0.5
            click BtnPlay
            expect-text Status Clicked: Play
            wait 0.2
            click BtnPlayOff
            expect-text Status Clicked: Play
            wait 0.2
            click BtnPair
            wait 0.2
            click TgVibrate
            wait 0.2
            click Rd24
            expect-text Status Clicked: 2/4
            drag Gallery/Scroll 0 1700
            wait 0.5
            click TabCourses
            wait 0.2
            click ItemRecords
            expect-text Status Clicked: Records
            wait 0.3
            """);
        NullAudioDevice? device = null;
        var output = new StringWriter();
        var error = new StringWriter();

        string[] args = ["--headless", "--data-dir", Path.Combine(_dir, "data"), "--device", "virtual", "--scene", "gallery", "--script", script];
        var code = DesktopApp.Run(args, output, error, host =>
        {
            device = (NullAudioDevice)host.Engine.Audio.Device;
            device.Record = true;
        });

        Assert.True(code == 0, $"{output}\n{error}");
        // Every template part a preset names exists, every asset loads.
        Assert.DoesNotContain("[warn]", output.ToString());
        Assert.DoesNotContain("[error]", output.ToString());
        // Play, Pair, the switch, the radio, the tab and the list row; the radio and the tab each turn another off, silently.
        Assert.Equal(6, Bursts(device!.Recorded));
    }

    /// <summary>Stretches of sound in an interleaved stereo mix that are at least 0.1 s of silence apart.</summary>
    private static int Bursts(ReadOnlySpan<float> mix)
    {
        const int gap = AudioMixer.SampleRate / 10;
        var bursts = 0;
        var quiet = gap;
        for (var i = 0; i + 1 < mix.Length; i += 2)
        {
            var loud = Math.Max(Math.Abs(mix[i]), Math.Abs(mix[i + 1])) > 0.01f;
            if (loud && quiet >= gap) bursts++;
            quiet = loud ? 0 : quiet + 1;
        }
        return bursts;
    }
}
