/*
 * Checks where layout groups place and size their children, and what makes them do so again. A
 * test builds a parent rect with a group through UiRig, adds children with or without a
 * LayoutElement, and calls ui.Step before reading results. Screen rects are given as x, y, width
 * and height from the bottom left, so a top-down stack is worked out downward from the parent's
 * height.
 */
using System.Numerics;
using Stage.UI;

namespace Stage.Tests.UI;

public class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_with_padding_spacing_and_flexible_shares()
    {
        using var ui = new UiRig();
        // Anchored at the screen's corner and placed by its centre, so the column covers 0 to 300
        // by 0 to 500 and the children's screen rects read as local ones.
        var column = ui.Rect("Column", new Vector2(300, 500), anchor: Vector2.Zero, position: new Vector2(150, 250));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: A starts 5 below the top and C ends 15 above the
        // bottom.
        group.Padding = new Padding(10, 20, 5, 15);
        group.Spacing = 10;
        // Spare height then goes by the children's own flexible values, so A, which has none,
        // stays at 100.
        group.ChildForceExpandHeight = false;
        var a = Element(ui, column, "A", preferredHeight: 100);
        var b = Element(ui, column, "B", preferredHeight: 50, flexibleHeight: 1);
        var c = Element(ui, column, "C", preferredHeight: 50, flexibleHeight: 3);
        ui.Step();

        // Width: 300 less left 10 and right 20. Heights: 100, then 480 - 220 = 260 spare shared 1:3.
        LayoutTests.AssertRect(new(10, 500 - 5 - 100, 270, 100), a.GetScreenRect());
        // B gets 50 + 260 / 4 = 115, and C gets 50 + 260 * 3 / 4 = 245.
        LayoutTests.AssertRect(new(10, 395 - 10 - 115, 270, 115), b.GetScreenRect());
        LayoutTests.AssertRect(new(10, 15, 270, 245), c.GetScreenRect());
        // Padding, spacing and preferred sizes add up to 240; the flexible shares are left out.
        Assert.Equal(5 + 100 + 10 + 50 + 10 + 50 + 15, group.PreferredHeight);

        // Deactivating a child re-flows the rest in the next frame; no setter reports it.
        b.SceneObject.SetActive(false);
        ui.Step();
        // With B and one spacing gone, C is the one flexible child left and takes 480 - 100 - 10 =
        // 370.
        LayoutTests.AssertRect(new(10, 15, 270, 370), c.GetScreenRect());
    }

    [Fact]
    public void A_horizontal_group_without_size_control_aligns_children_and_keeps_their_sizes()
    {
        using var ui = new UiRig();
        var row = ui.Rect("Row", new Vector2(400, 100), anchor: Vector2.Zero, position: new Vector2(200, 50));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = Alignment.MiddleRight;
        group.Spacing = 20;
        var a = ui.Rect("A", new Vector2(60, 40), parent: row);
        var b = ui.Rect("B", new Vector2(80, 100), parent: row);
        ui.Step();

        // The run is 60 + 20 + 80 = 160 wide and ends at the right edge, so A starts at 240. Its y
        // is (100 - 40) / 2 = 30.
        LayoutTests.AssertRect(new(400 - 80 - 20 - 60, 30, 60, 40), a.GetScreenRect());
        LayoutTests.AssertRect(new(320, 0, 80, 100), b.GetScreenRect());

        // A child that changes its own size is re-placed.
        a.SizeDelta = new Vector2(100, 40);
        ui.Step();
        LayoutTests.AssertRect(new(400 - 80 - 20 - 100, 30, 100, 40), a.GetScreenRect());
    }

    /// <summary>
    /// The column argument is where the third cell lands, counted from the left whatever the start
    /// corner. From the upper right, index 2 opens the second row on the right, hence column 1.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 0)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 1)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 1)]
    public void A_grid_fills_from_its_corner_along_its_axis(GridCorner corner, GridAxis axis, int column)
    {
        using var ui = new UiRig();
        // 210 is two cells of 100 and one gap of 10, so two columns and two rows fit exactly.
        var grid = ui.Rect("Grid", new Vector2(210, 210), anchor: Vector2.Zero, position: new Vector2(105, 105));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(10, 10);
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        // Created at 1 x 1, so the 100 x 100 asserted below has to come from CellSize.
        var cells = Enumerable.Range(0, 3).Select(i => ui.Rect("Cell" + i, Vector2.One, parent: grid)).ToArray();
        ui.Step();

        // Index 2 fills the second row (horizontal) or, filling columns of 2 rows, the top of column 1 (vertical).
        var expectedRow = axis == GridAxis.Horizontal ? 1 : 0;
        // One step is cell plus gap, 110. Since y counts upward, row 0 sits at 110 and row 1 at 0.
        LayoutTests.AssertRect(new(column * 110, 110 - expectedRow * 110, 100, 100), cells[2].GetScreenRect());
        Assert.Equal(210, g.PreferredHeight);
    }

    [Fact]
    public void A_fitter_sizes_scroll_content_to_its_group()
    {
        using var ui = new UiRig();
        var content = ui.Rect("Content", new Vector2(300, 10), anchor: new Vector2(0, 1));
        // With the pivot at the top, added height extends the content downward.
        content.Pivot = new Vector2(0, 1);
        content.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        // Makes the group's preferred height the rect's own, replacing the starting 10 with 240,
        // then 290 after the sixth row.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Element(ui, content, "Row" + i, preferredHeight: 40);
        ui.Step();
        Assert.Equal(5 * 40 + 4 * 10, content.Size.Y);

        Element(ui, content, "Row5", preferredHeight: 40);
        ui.Step();
        Assert.Equal(6 * 40 + 5 * 10, content.Size.Y);
    }

    [Fact]
    public void A_steady_layout_does_not_run_again()
    {
        using var ui = new UiRig();
        var column = ui.Rect("Column", new Vector2(300, 500));
        column.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var a = Element(ui, column, "A", preferredHeight: 100);
        ui.Step();
        // Moved by hand, a laid-out child stays moved until something marks the layout dirty.
        a.AnchoredPosition += new Vector2(0, 7);
        ui.Step(3);
        // A's centre rests at -50, half its height below the column's top, so the move leaves it
        // at -43. A rerun in those three frames would have put it back.
        Assert.Equal(7, a.AnchoredPosition.Y - (-50), 3);
        // Resizing the column triggers the rerun. A returns to -50 because it is placed from the
        // top, whatever the column's height.
        column.SizeDelta = new Vector2(300, 400);
        ui.Step();
        Assert.Equal(-50, a.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The default of -1 stands for no flexible height, so such a child gets no share of the spare
    /// space. The 10 x 10 start size differs from the expected sizes, so a group that did nothing
    /// would be noticed.
    /// </summary>
    private static RectTransform Element(UiRig ui, RectTransform parent, string name, float preferredHeight, float flexibleHeight = -1)
    {
        var rt = ui.Rect(name, new Vector2(10, 10), parent: parent);
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.PreferredHeight = preferredHeight;
        e.FlexibleHeight = flexibleHeight;
        return rt;
    }
}
