namespace Stage.UI.Charts;

/// <summary>A series as bars standing on the base line, one a slot, each with an optional lighter rim on top.</summary>
public sealed class BarChart : Chart
{
    public Color BarColor { get; set; } = Color.White;

    /// <summary>The share of its slot a bar covers, 0 to 1.</summary>
    public float BarFill { get; set; } = 0.6f;

    /// <summary>A band along the top of every bar; fully transparent (the default) draws none.</summary>
    public Color HighlightColor { get; set; } = new(1f, 1f, 1f, 0f);

    public float HighlightHeight { get; set; } = 4f;

    /// <summary>The rect of bar <paramref name="slot"/> in <paramref name="plot"/>; no height for a value at or below the range's bottom.</summary>
    public Rect BarAt(ChartPlot plot, int slot, float value)
    {
        var w = plot.SlotWidth * Math.Clamp(BarFill, 0f, 1f);
        var top = plot.Y(value);
        return new Rect(plot.SlotCenter(slot) - w * 0.5f, plot.Area.YMin, w, top - plot.Area.YMin);
    }

    protected override void PopulateSeries(UiDrawContext context, ChartPlot plot, ReadOnlySpan<float> values)
    {
        var bar = context.Tinted(BarColor);
        var rim = context.Tinted(HighlightColor);
        for (var i = 0; i < values.Length; i++)
        {
            var r = BarAt(plot, i, values[i]);
            ChartShapes.Box(context, r, bar);
            if (rim.A > 0f && r.Height > 0)
            {
                var h = MathF.Min(HighlightHeight, r.Height);
                ChartShapes.Box(context, new Rect(r.X, r.YMax - h, r.Width, h), rim);
            }
        }
    }
}
