using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stage.Hosts;
using Stage.Text;
using Stage.UI;
using Label = Stage.UI.Text;

namespace Stage.Bench;

/// <summary>
/// Texts on a phone screen: 100 labels (Latin and Chinese, colour tags, wrapping) alone, and the
/// same 100 under the 400-node screen of <see cref="UiScreen"/> (500 nodes in all). Measures one
/// 60 Hz frame once texts are laid out and glyphs made, and a frame in which one label changes
/// (a score ticking), which lays that label out again.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private HeadlessHost _host = null!;
    private Label _score = null!;
    private string[] _scores = null!;
    private int _frame;

    [Params(false, true)]
    public bool WithScreen;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        if (WithScreen && UiScreen.Build(rows: 70, tiles: 45) != 400) throw new InvalidOperationException("the screen should have 400 nodes");
        var labels = TextScreen.Build(100);
        _score = labels[0];
        // Made up front, so the changing frame measures layout, not string formatting.
        _scores = Enumerable.Range(0, 1000).Select(i => $"Score <color=#ffcc00>{i}</color> 分").ToArray();
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame in which no text changes.</summary>
    [Benchmark]
    public void SteadyFrame() => _host.Step(1.0 / 60.0);

    /// <summary>A frame in which one label's text changes.</summary>
    [Benchmark]
    public void OneTextChangingFrame()
    {
        _score.Content = _scores[_frame++ % _scores.Length];
        _host.Step(1.0 / 60.0);
    }
}

/// <summary>A canvas of labels in a vertical column.</summary>
internal static class TextScreen
{
    private static readonly string[] _lines =
    [
        "Tempo <color=#3399ff>120</color> BPM",
        "练习让节奏更稳定，每天十分钟。",
        "Accuracy 98% — early 3, late 2, missed 0",
        "Lane game: hit the pad as the <color=#ff6600>notes</color> cross the line",
        "排行榜 Rankings",
    ];

    public static List<Label> Build(int count)
    {
        var canvasObject = new SceneObject("TextCanvas");
        canvasObject.AddComponent<Canvas>().SortingOrder = 1;
        canvasObject.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasObject.Transform;
        var labels = new List<Label>(count);
        for (var i = 0; i < count; i++)
        {
            var rt = new SceneObject("Txt" + i).AddComponent<RectTransform>();
            rt.SetParent(root, false);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(i % 2 == 0 ? 340 : 680, 60);
            rt.AnchoredPosition = new Vector2(i % 2 == 0 ? -170 : 0, -20 - i * 12);
            var label = rt.SceneObject.AddComponent<Label>();
            label.Content = _lines[i % _lines.Length];
            label.FontSize = 18 + i % 3 * 4;
            label.Alignment = (Alignment)(i % 9);
            label.HorizontalOverflow = i % 4 == 0 ? HorizontalOverflow.Overflow : HorizontalOverflow.Wrap;
            labels.Add(label);
        }
        return labels;
    }
}
