using System.Numerics;

namespace Stage.UI.Charts;

/// <summary>A series as a line through one point a slot, each point a ringed dot, optionally with the area under the line filled.</summary>
public sealed class LineChart : Chart
{
    public Color LineColor { get; set; } = Color.White;

    public float LineWidth { get; set; } = 4f;

    /// <summary>Radius of a point's dot; 0 draws the line alone.</summary>
    public float PointRadius { get; set; } = 7f;

    /// <summary>The dot's inside, inside a ring of <see cref="LineColor"/> <see cref="PointRing"/> wide; usually the background.</summary>
    public Color PointFill { get; set; } = Color.White;

    public float PointRing { get; set; } = 3f;

    /// <summary>Fill between the line and the base line; fully transparent (the default) draws none.</summary>
    public Color AreaColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Where point <paramref name="slot"/> is drawn in <paramref name="plot"/>.</summary>
    public static Vector2 PointAt(ChartPlot plot, int slot, float value) => new(plot.SlotCenter(slot), plot.Y(value));

    protected override void PopulateSeries(UiDrawContext context, ChartPlot plot, ReadOnlySpan<float> values)
    {
        var baseY = plot.Area.YMin;
        if (AreaColor.A > 0f)
        {
            var fill = context.Tinted(AreaColor);
            for (var i = 1; i < values.Length; i++)
            {
                var a = PointAt(plot, i - 1, values[i - 1]);
                var b = PointAt(plot, i, values[i]);
                context.AddQuad(null, new Vector2(a.X, baseY), a, b, new Vector2(b.X, baseY), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, fill);
            }
        }
        var line = context.Tinted(LineColor);
        for (var i = 1; i < values.Length; i++)
            ChartShapes.Line(context, PointAt(plot, i - 1, values[i - 1]), PointAt(plot, i, values[i]), LineWidth, line);
        if (PointRadius <= 0f) return;
        var inside = context.Tinted(PointFill);
        for (var i = 0; i < values.Length; i++)
        {
            var p = PointAt(plot, i, values[i]);
            ChartShapes.Disc(context, p, PointRadius, line);
            ChartShapes.Disc(context, p, PointRadius - PointRing, inside);
        }
    }
}
