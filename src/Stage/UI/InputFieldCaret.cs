/*
 * Draws either the selection or the caret as plain boxes over the label's text, never both, since
 * a selection returns before the caret is reached. Populate takes indices and positions from the
 * field and its label's layout, and AddBox turns them into rectangles.
 */
using System.Numerics;
using Stage.Text;

namespace Stage.UI;

/// <summary>Draws an input field's selection and blinking caret over its label; made by the field when it first takes the focus.</summary>
internal sealed class InputFieldCaret : Graphic
{
    public InputField? Field { get; set; }

    protected internal override void Populate(UiDrawContext context)
    {
        if (Field is not { IsFocused: true, TextComponent: { } label } field) return;
        var layout = label.Layout;
        var rect = context.Rect;
        // Layout positions count from the rect's top left, so scrolling moves this origin left.
        // InputField.IndexAt subtracts the same offset to find the index under a click, so change
        // both together.
        var origin = new Vector2(rect.XMin - label.ScrollX, rect.YMax);
        if (field.HasSelection)
        {
            var (start, end) = field.ShownSelection;
            var color = context.Tinted(field.SelectionColor);
            var lines = layout.Lines;
            for (var l = 0; l < layout.VisibleLineCount; l++)
            {
                var line = lines[l];
                var from = Math.Max(start, line.SourceStart);
                var to = Math.Min(end, line.SourceEnd);
                // A selection running on past the line's end shows a little room there (a selected line break).
                var pastEnd = end > line.SourceEnd && start <= line.SourceEnd && l + 1 < lines.Length;
                if (from >= to && !pastEnd) continue;
                var x1 = layout.XOnLine(l, to) + (pastEnd ? layout.Settings.FontSize * 0.25f : 0f);
                AddBox(context, origin, layout.XOnLine(l, from), x1, line.Baseline, layout, color);
            }
            return;
        }
        if (!field.CaretLit) return;
        var at = layout.CaretPosition(field.ShownCaret, out _);
        var half = field.CaretWidth * 0.5f;
        AddBox(context, origin, at.X - half, at.X + half, at.Y, layout, context.Tinted(field.CaretColor));
    }

    /// <summary>
    /// Y grows upwards, so Descent is subtracted for the bottom edge.
    /// </summary>
    private static void AddBox(UiDrawContext context, Vector2 origin, float x0, float x1, float baseline, TextLayout layout, Color color) =>
        context.AddRect(null, Rect.FromMinMax(origin + new Vector2(x0, baseline - layout.Descent), origin + new Vector2(x1, baseline + layout.Ascent)),
            Vector2.Zero, Vector2.One, color);
}
