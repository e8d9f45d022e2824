using System.Numerics;

namespace Stage.UI.Charts;

/// <summary>
/// A chart of one series over equal slots along x: a value range on y with grid lines and labels
/// at the caller's ticks, labels under chosen slots, the two axes, and a line of text in place of
/// the series and its grid when it has no values. Everything it shows (values, range, ticks, label texts,
/// colours) comes from the caller; derived charts draw the series itself. Setting the same data
/// again and drawing a steady chart allocate nothing.
/// </summary>
public abstract class Chart : Graphic
{
    private float[] _values = new float[16];
    private int _count;
    private readonly List<ChartLabel> _xLabels = [];
    private readonly List<ChartLabel> _yLabels = [];
    private int _xLabelCount;
    private int _yLabelCount;
    private readonly ChartLabel _empty = new();

    /// <summary>Room for the labels around the plot area: left, bottom, right, top, in units.</summary>
    public Vector4 Margins { get; set; } = new(64, 44, 12, 16);

    public Color AxisColor { get; set; } = new(1f, 1f, 1f, 0.5f);

    public Color GridColor { get; set; } = new(1f, 1f, 1f, 0.12f);

    public Color LabelColor { get; set; } = new(1f, 1f, 1f, 0.7f);

    public float AxisWidth { get; set; } = 2f;

    public float GridWidth { get; set; } = 1f;

    /// <summary>Font size of the tick labels, in units.</summary>
    public float LabelSize { get; set; } = 20f;

    /// <summary>What the plot area says when the series has no values; empty says nothing.</summary>
    public string EmptyText
    {
        get => _empty.Text;
        set => _empty.Text = value ?? "";
    }

    public float EmptySize { get; set; } = 24f;

    public Color EmptyColor { get; set; } = new(1f, 1f, 1f, 0.7f);

    /// <summary>The bottom and top of the value axis; values outside are drawn at the edge.</summary>
    public float YMin { get; private set; }

    public float YMax { get; private set; } = 1f;

    public ReadOnlySpan<float> Values => _values.AsSpan(0, _count);

    public bool IsEmpty => _count == 0;

    /// <summary>The series, one value a slot from left to right; copied.</summary>
    public void SetValues(ReadOnlySpan<float> values)
    {
        if (_values.Length < values.Length) _values = new float[Math.Max(values.Length, _values.Length * 2)];
        values.CopyTo(_values);
        _count = values.Length;
    }

    /// <summary>Sets the value range and removes its ticks; add them with <see cref="AddYTick"/>.</summary>
    public void SetYRange(float min, float max)
    {
        (YMin, YMax) = (min, max);
        _yLabelCount = 0;
    }

    /// <summary>A grid line at <paramref name="value"/>, labelled left of the axis.</summary>
    public void AddYTick(float value, string label) => Add(_yLabels, ref _yLabelCount, value, label);

    public void ClearXLabels() => _xLabelCount = 0;

    /// <summary>A label under slot <paramref name="slot"/>; slots the series does not reach show none.</summary>
    public void AddXLabel(int slot, string label) => Add(_xLabels, ref _xLabelCount, slot, label);

    /// <summary>The plot area and slots of this chart in its rect now.</summary>
    public ChartPlot Plot => PlotIn(RectTransform.Rect);

    /// <summary>The plot area and slots for the chart drawn in <paramref name="rect"/>.</summary>
    public ChartPlot PlotIn(Rect rect)
    {
        var m = Margins;
        var area = new Rect(rect.X + m.X, rect.Y + m.Y, MathF.Max(0, rect.Width - m.X - m.Z), MathF.Max(0, rect.Height - m.Y - m.W));
        return new ChartPlot(area, Math.Max(_count, 1), YMin, YMax);
    }

    /// <summary>The y label texts in order, for callers and tests that check what the axis says.</summary>
    public IEnumerable<string> YLabels => Texts(_yLabels, _yLabelCount);

    public IEnumerable<string> XLabels => Texts(_xLabels, _xLabelCount);

    /// <summary>Draws the series into <paramref name="plot"/>; called only when there are values.</summary>
    protected abstract void PopulateSeries(UiDrawContext context, ChartPlot plot, ReadOnlySpan<float> values);

    protected internal override void Populate(UiDrawContext context)
    {
        if (context.Alpha <= 0f) return;
        var plot = PlotIn(context.Rect);
        var area = plot.Area;
        var grid = context.Tinted(GridColor);
        // An empty chart keeps its axes and their labels; grid lines would strike through its line of text.
        for (var i = 0; i < (_count > 0 ? _yLabelCount : 0); i++)
        {
            var y = plot.Y(_yLabels[i].At);
            ChartShapes.Box(context, new Rect(area.XMin, y - GridWidth * 0.5f, area.Width, GridWidth), grid);
        }
        if (_count > 0) PopulateSeries(context, plot, Values);
        var axis = context.Tinted(AxisColor);
        ChartShapes.Box(context, new Rect(area.XMin - AxisWidth, area.YMin - AxisWidth, AxisWidth, area.Height + AxisWidth), axis);
        ChartShapes.Box(context, new Rect(area.XMin, area.YMin - AxisWidth, area.Width, AxisWidth), axis);
        DrawLabels(context, plot);
        if (_count == 0)
            _empty.Draw(context, Engine.Fonts, area, new Vector2(0.5f, 0.5f), EmptySize, EmptyColor);
    }

    private void DrawLabels(UiDrawContext context, ChartPlot plot)
    {
        var area = plot.Area;
        var rect = context.Rect;
        var gap = LabelSize * 0.4f;
        for (var i = 0; i < _yLabelCount; i++)
        {
            var y = plot.Y(_yLabels[i].At);
            var box = new Rect(rect.XMin, y - LabelSize, MathF.Max(0, area.XMin - rect.XMin - gap - AxisWidth), LabelSize * 2);
            _yLabels[i].Draw(context, Engine.Fonts, box, new Vector2(1f, 0.5f), LabelSize, LabelColor);
        }
        if (_count == 0) return;
        for (var i = 0; i < _xLabelCount; i++)
        {
            var slot = (int)_xLabels[i].At;
            if (slot < 0 || slot >= plot.Slots) continue;
            var w = plot.SlotWidth;
            var top = area.YMin - AxisWidth - gap;
            var box = new Rect(plot.SlotCenter(slot) - w * 0.5f, top - LabelSize * 1.5f, w, LabelSize * 1.5f);
            _xLabels[i].Draw(context, Engine.Fonts, box, new Vector2(0.5f, 1f), LabelSize, LabelColor);
        }
    }

    private static void Add(List<ChartLabel> labels, ref int count, float at, string text)
    {
        if (count == labels.Count) labels.Add(new ChartLabel());
        labels[count].At = at;
        labels[count].Text = text ?? "";
        count++;
    }

    private static IEnumerable<string> Texts(List<ChartLabel> labels, int count)
    {
        for (var i = 0; i < count; i++) yield return labels[i].Text;
    }
}
