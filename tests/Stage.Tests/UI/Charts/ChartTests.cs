/*
 * Checks charts at two levels: the arithmetic that places values and picks tick steps, and the
 * quads that a drawn chart leaves in the draw list. The drawing tests build a chart in a UiRig,
 * step one frame, then use SolidQuads to separate plain shapes from glyphs. Shapes are told apart
 * by colour, and glyphs are counted as the quads left over. Expected positions come from the
 * chart's own plot, turned into screen points by ScreenOf.
 */
using System.Numerics;
using Stage.UI;
using Stage.UI.Charts;

namespace Stage.Tests.UI.Charts;

public class ChartTests
{
    /// <summary>
    /// The five colours must stay different from one another, since a quad's colour is the only
    /// sign of which chart part drew it.
    /// </summary>
    private static readonly Color _line = new(1, 0, 0);
    private static readonly Color _fill = new(0, 0, 1);
    private static readonly Color _bar = new(0, 1, 0);
    private static readonly Color _axis = new(1, 1, 0);
    private static readonly Color _grid = new(0, 1, 1);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 100f)]
    [InlineData(100f, 200f)]
    [InlineData(150f, 200f)] // above the range: held at the top
    [InlineData(-20f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Values_map_onto_the_area_height_and_stay_inside_it(float value, float y)
    {
        // The area is 200 high for a range of 0 to 100, so a value of 50 lands at 100. Three slots
        // of 100 start at x = 10, which puts the first centre at 60.
        var plot = new ChartPlot(new Rect(10, 0, 300, 200), 3, 0, 100);
        Assert.Equal(y, plot.Y(value));
        // Slots split the width equally; labels and points sit in their middles.
        Assert.Equal([60f, 160f, 260f], new[] { plot.SlotCenter(0), plot.SlotCenter(1), plot.SlotCenter(2) });
        // An empty range puts everything on the base line rather than dividing by zero.
        Assert.Equal(0f, (plot with { YMax = 0 }).Y(value));
    }

    [Theory]
    [InlineData(100f, 4, 25f)]
    [InlineData(47f, 4, 20f)]
    [InlineData(50f, 5, 10f)]
    [InlineData(3f, 4, 1f)]
    [InlineData(0.3f, 3, 0.1f)]
    [InlineData(0f, 4, 1f)]
    [InlineData(float.PositiveInfinity, 4, 1f)]
    public void Nice_steps_are_one_two_two_and_a_half_or_five_times_a_power_of_ten(float max, int ticks, float step)
    {
        // The step is the first nice number not below max / ticks: 47 / 4 = 11.75 gives 20. A zero
        // or infinite maximum gives 1.
        Assert.Equal(step, ChartScale.NiceStep(max, ticks), 5);
    }

    [Fact]
    public void A_line_chart_draws_grid_segments_points_and_axes_where_its_plot_puts_them()
    {
        using var ui = new UiRig();
        var chart = Chart<LineChart>(ui);
        chart.LineColor = _line;
        chart.PointFill = _fill;
        chart.SetValues([0f, 100f, 50f]);
        chart.AddYTick(0, "0");
        chart.AddYTick(100, "100");
        ui.Step();

        var solid = SolidQuads(ui);
        // One grid line is drawn per tick, here at 0 and 100.
        Assert.Equal(2, solid.Count(q => q.Color == _grid));
        // Two segments and, per point, a ring dot and its inside, each a fan of quads.
        var fan = ChartShapes.DiscSides / 2;
        Assert.Equal(2 + 3 * fan, solid.Count(q => q.Color == _line));
        Assert.Equal(3 * fan, solid.Count(q => q.Color == _fill));
        Assert.Equal(2, solid.Count(q => q.Color == _axis));
        // The middle point is at the top of the area, in the middle slot (the canvas is 1:1 here).
        var plot = chart.Plot;
        var centre = ScreenOf(chart, LineChart.PointAt(plot, 1, 100));
        // Points are drawn in series order, so skipping one fan leaves the quads of the middle
        // dot. The first corner of each is the disc's centre.
        var dot = solid.Where(q => q.Color == _fill).Skip(fan).Take(fan).ToArray();
        Assert.All(dot, q => Assert.Equal(centre, q.Corners[0]));
        Assert.Equal(plot.Area.YMax, LineChart.PointAt(plot, 1, 100).Y);
        // Labels: one glyph quad each for "0" and three for "100".
        Assert.Equal(4, ui.Draw.QuadCount - solid.Length);
    }

    [Fact]
    public void Bars_stand_on_the_base_line_at_their_height_and_a_zero_draws_none()
    {
        using var ui = new UiRig();
        var chart = Chart<BarChart>(ui);
        chart.BarColor = _bar;
        chart.BarFill = 0.5f;
        chart.SetValues([25f, 0f, 100f, 50f]);
        ui.Step();

        // The zero draws nothing, so bars[1] is the third value, 100.
        var bars = SolidQuads(ui).Where(q => q.Color == _bar).ToArray();
        Assert.Equal(3, bars.Length);
        var plot = chart.Plot;
        var tall = chart.BarAt(plot, 2, 100);
        Assert.Equal((plot.Area.YMin, plot.Area.YMax, plot.SlotWidth * 0.5f), (tall.YMin, tall.YMax, tall.Width));
        // Corner 0 is the bar's top left and corner 2 its bottom right.
        Assert.Equal(ScreenOf(chart, new Vector2(tall.XMin, tall.YMax)), bars[1].Corners[0]);
        Assert.Equal(ScreenOf(chart, new Vector2(tall.XMax, tall.YMin)), bars[1].Corners[2]);
        Assert.Equal(0f, chart.BarAt(plot, 1, 0).Height);
    }

    [Fact]
    public void An_empty_series_keeps_its_axes_says_its_line_instead_of_grid_and_series_and_hides_slot_labels()
    {
        using var ui = new UiRig();
        var chart = Chart<BarChart>(ui);
        chart.BarColor = _bar;
        // Blank tick labels add no glyphs, which keeps the leftover quad count down to the empty
        // text and the slot label.
        chart.AddYTick(50, "");
        chart.AddYTick(0, "");
        chart.AddXLabel(0, "x");
        chart.EmptyText = "None";
        ui.Step();

        var solid = SolidQuads(ui);
        Assert.DoesNotContain(solid, q => q.Color == _bar);
        // Both ticks exist, but the grid stays hidden while there are no values.
        Assert.Equal((0, 2), (solid.Count(q => q.Color == _grid), solid.Count(q => q.Color == _axis)));
        Assert.Equal(4, ui.Draw.QuadCount - solid.Length); // "None", and no "x"

        // Values replace the empty line and bring the grid; setting the range again drops the old ticks.
        chart.SetValues([10f]);
        ui.Step();
        Assert.Equal(2, SolidQuads(ui).Count(q => q.Color == _grid));
        // The value 10 survives the new range and still draws its bar; only the ticks, and the
        // grid lines with them, go.
        chart.SetYRange(0, 20);
        ui.Step();
        solid = SolidQuads(ui);
        Assert.Equal((0, 1), (solid.Count(q => q.Color == _grid), solid.Count(q => q.Color == _bar)));
        Assert.Equal(1, ui.Draw.QuadCount - solid.Length); // "x"
        Assert.Equal(["x"], chart.XLabels);
    }

    /// <summary>
    /// Builds a 400 by 300 chart with its range already set. Tests add ticks afterwards, because
    /// setting the range clears them.
    /// </summary>
    private static T Chart<T>(UiRig ui) where T : Chart, new()
    {
        var chart = ui.Rect("Chart", new Vector2(400, 300)).SceneObject.AddComponent<T>();
        chart.Margins = new Vector4(60, 40, 10, 10);
        chart.AxisColor = _axis;
        chart.GridColor = _grid;
        chart.SetYRange(0, 100);
        return chart;
    }

    private static Vector2 ScreenOf(Chart chart, Vector2 local)
    {
        var world = Vector2.Transform(local, chart.RectTransform.LocalToWorldMatrix);
        // World y runs upwards and drawn vertices count y downwards, so it is flipped in the 1280
        // high screen.
        return new Vector2(world.X, 1280 - world.Y);
    }

    private readonly record struct Quad(Color Color, Vector2[] Corners);

    /// <summary>Quads drawn in plain colour (glyphs carry an atlas page), in drawing order.</summary>
    private static Quad[] SolidQuads(UiRig ui)
    {
        var glyphPages = ui.Engine.Fonts.Atlas.Pages;
        var list = new List<Quad>();
        foreach (var b in ui.Draw.Batches)
        {
            // A batch has one texture, so a batch on a glyph page can be skipped whole.
            if (glyphPages.Contains(b.Texture)) continue;
            // A quad is four vertices in a row. Its colour is read from the first, and v / 4 is
            // its index in the whole draw list.
            for (var v = b.FirstVertex; v < b.FirstVertex + b.VertexCount; v += 4)
                list.Add(new Quad(ui.Draw.Vertices[v].Color, ui.Quad(v / 4)));
        }
        return list.ToArray();
    }
}
