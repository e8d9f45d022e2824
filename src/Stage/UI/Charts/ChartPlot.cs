namespace Stage.UI.Charts;

/// <summary>
/// Where a chart's values land: the plot area (the chart's rect less its label margins, in local
/// units) split into equal slots along x, one a value, and a value range mapped onto its height.
/// </summary>
public readonly record struct ChartPlot(Rect Area, int Slots, float YMin, float YMax)
{
    /// <summary>The centre of slot <paramref name="slot"/>: a point of a line, the middle of a bar, a label.</summary>
    public float SlotCenter(int slot) => Area.XMin + (slot + 0.5f) * SlotWidth;

    public float SlotWidth => Slots > 0 ? Area.Width / Slots : Area.Width;

    /// <summary>The height of <paramref name="value"/>, held inside the area; an empty range or a NaN sits on the base line.</summary>
    public float Y(float value)
    {
        if (!(YMax > YMin) || float.IsNaN(value)) return Area.YMin;
        return Area.YMin + Math.Clamp((value - YMin) / (YMax - YMin), 0f, 1f) * Area.Height;
    }
}
