using System.Globalization;
using BenchmarkDotNet.Attributes;
using Stage.Hosts;
using Stage.UI;
using Stage.UI.Charts;

namespace Stage.Bench;

/// <summary>
/// Two charts as a statistics screen shows them: a line of 30 points with its area, ringed dots,
/// three grid lines and dated slots, and 14 bars with rims, five grid lines and seven day labels.
/// Measures one 60 Hz frame once both are drawn: the geometry is made again every frame from the
/// kept values, the labels come from ready glyph quads.
/// </summary>
[MemoryDiagnoser]
public class ChartBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasObject.Transform;

        var line = Place<LineChart>(root, 300);
        line.AreaColor = new Color(0.24f, 0.84f, 0.78f, 0.12f);
        line.SetValues(Enumerable.Range(0, 30).Select(i => 50f + i % 7 * 6).ToArray());
        line.SetYRange(0, 100);
        foreach (var v in new[] { 0, 50, 100 }) line.AddYTick(v, v + "%");
        foreach (var slot in new[] { 0, 15, 29 }) line.AddXLabel(slot, "12/" + (10 + slot / 3).ToString(CultureInfo.InvariantCulture));

        var bars = Place<BarChart>(root, -100);
        bars.HighlightColor = new Color(1f, 0.69f, 0.55f);
        bars.SetValues(Enumerable.Range(0, 14).Select(i => (float)(i * 5 % 17)).ToArray());
        bars.SetYRange(0, 20);
        for (var i = 0; i <= 4; i++) bars.AddYTick(i * 5, (i * 5).ToString(CultureInfo.InvariantCulture));
        for (var slot = 13; slot >= 0; slot -= 2) bars.AddXLabel(slot, slot == 13 ? "今天" : (slot + 12).ToString(CultureInfo.InvariantCulture));
        _host.StepFrames(10);
    }

    private static T Place<T>(RectTransform root, float y) where T : Chart, new()
    {
        var rt = new SceneObject(typeof(T).Name).AddComponent<RectTransform>();
        rt.SetParent(root, false);
        rt.SizeDelta = new System.Numerics.Vector2(640, 280);
        rt.AnchoredPosition = new System.Numerics.Vector2(0, y);
        return rt.SceneObject.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of both charts, drawn before and unchanged since.</summary>
    [Benchmark]
    public void ChartFrame() => _host.Step(1.0 / 60.0);
}
