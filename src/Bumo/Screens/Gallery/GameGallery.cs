using System.Collections;
using System.Diagnostics;
using Stage;
using Stage.Art;
using Stage.Assets;
using Stage.Templates;

namespace OrvFramework;

/// <summary>
/// Picks a PNG picture from the user's files and hands it over as a texture no larger than
/// <see cref="MaxSize"/> on its longer side. It runs the desktop's file chooser (zenity); where that
/// is missing or cannot start, it opens the picker of our own (<see cref="PicturePicker"/>) at
/// <see cref="StartFolder"/>. A cancelled pick or a file that is no readable image calls nothing.
/// </summary>
public sealed class GameGallery : OrvComponent
{
    public const string Title = "Select a PNG image";
    public const string MimeType = "image/png";

    /// <summary>Longest side of the handed-over texture, in pixels.</summary>
    public const int MaxSize = 512;

    /// <summary>The chooser program, looked up on PATH; set in the scene to use another.</summary>
    public string Chooser = "zenity";

    /// <summary>Where the picker of our own opens; null: the user's Pictures folder if it exists, else home.</summary>
    public string? StartFolder { get; set; }

    /// <summary>The open picker of our own, or null.</summary>
    public PicturePicker? Picker => _picker is { IsOpen: true } picker && picker ? picker : null;

    private PicturePicker? _picker;

    /// <summary>The last created gallery.</summary>
    public static GameGallery? Instance { get; private set; }

    protected override void OnAwake() => Instance = this;

    // The asker is gone: its picker goes too, without a call.
    protected override void OnDestroy() => Picker?.Cancel();

    /// <summary>Opens the chooser; <paramref name="GetAction"/> gets the picked picture on the main thread.</summary>
    public void GetImage(BaseAction<Texture>? GetAction) => StartCoroutine(Pick(GetAction));

    private IEnumerator Pick(BaseAction<Texture>? getAction)
    {
        // One picker at a time: an ask while ours is open is ignored.
        if (Picker is not null) yield break;
        var start = new ProcessStartInfo(Chooser) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Arguments one by one: nothing the user or a file name holds can become another option.
        foreach (var arg in new[] { "--file-selection", "--title", Title, "--file-filter", "PNG | *.png" }) start.ArgumentList.Add(arg);
        Process? process;
        try { process = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            GameEntry.Log(LogCategory.NORMAL, "the file chooser '{0}' cannot be started ({1}); using our own picker", Chooser, e.Message);
            OpenPicker(getAction);
            yield break;
        }
        if (process is null)
        {
            OpenPicker(getAction);
            yield break;
        }
        // The chooser's complaints are drained too, so a chatty one never blocks on a full pipe.
        var complaints = process.StandardError.ReadToEndAsync();
        var read = process.StandardOutput.ReadToEndAsync();
        yield return new WaitUntil(() => read.IsCompleted && complaints.IsCompleted);
        process.Dispose();
        var path = read.IsCompletedSuccessfully ? read.Result.Trim() : "";
        if (path.Length > 0 && Load(path) is { } texture) getAction?.Invoke(texture);
    }

    /// <summary>Opens the picker of our own; logged when its template cannot be built.</summary>
    private void OpenPicker(BaseAction<Texture>? getAction)
    {
        var built = Engine.Assets?.Instantiate(PicturePicker.TemplatePath);
        if (built?.GetComponent<PicturePicker>() is not { } picker)
        {
            GameEntry.LogError("the picture picker cannot be built");
            if (built) Destroy(built);
            return;
        }
        _picker = picker;
        picker.Show(StartFolder ?? PictureFolder.StartFolder(), texture => getAction?.Invoke(texture));
    }

    /// <summary>The picture at <paramref name="path"/>, scaled down to fit <see cref="MaxSize"/>; null (logged) for a missing or damaged file.</summary>
    public static Texture? Load(string path)
    {
        try
        {
            var texture = StageArt.ImportTexture(path, File.ReadAllBytes(path));
            if (texture?.Pixels is null) return null;
            return Fit(texture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            GameEntry.LogError("the picture cannot be read: {0}", e.Message);
            return null;
        }
    }

    // Box filter: each target pixel averages the source pixels it covers, so a photo keeps its detail.
    private static Texture Fit(Texture source)
    {
        int w = source.Width, h = source.Height;
        var scale = Math.Min(1.0, (double)MaxSize / Math.Max(w, h));
        if (scale >= 1.0) return source;
        int tw = Math.Max(1, (int)Math.Round(w * scale)), th = Math.Max(1, (int)Math.Round(h * scale));
        var src = source.Pixels!;
        var dst = new byte[tw * th * 4];
        Span<int> sum = stackalloc int[4];
        for (var y = 0; y < th; y++)
        {
            int y0 = y * h / th, y1 = Math.Max(y0 + 1, (y + 1) * h / th);
            for (var x = 0; x < tw; x++)
            {
                int x0 = x * w / tw, x1 = Math.Max(x0 + 1, (x + 1) * w / tw);
                sum.Clear();
                for (var sy = y0; sy < y1; sy++)
                    for (var sx = x0; sx < x1; sx++)
                        for (var c = 0; c < 4; c++) sum[c] += src[(sy * w + sx) * 4 + c];
                var n = (x1 - x0) * (y1 - y0);
                for (var c = 0; c < 4; c++) dst[(y * tw + x) * 4 + c] = (byte)(sum[c] / n);
            }
        }
        var fitted = new Texture(source.Path, tw, th);
        fitted.SetPixels(tw, th, dst);
        return fitted;
    }
}
