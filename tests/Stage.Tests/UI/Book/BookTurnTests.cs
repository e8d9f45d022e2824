/*
 * Drives a BookRig with a simulated pointer and checks page ids, flags and the corner's position
 * at each stage. Hold presses a corner and leaves the leaf lifted, Release lets it fall, and Turn
 * does both and then waits a second. The fall takes engine time, so the resting ids are read only
 * after the host has been stepped past it. A completed turn moves the left id by two, because a
 * leaf carries a page on both faces.
 */
using System.Numerics;

namespace Stage.Tests.UI.Book;

/// <summary>Turning pages by their corners: which pages show, the fall after letting go, drags that are refused.</summary>
public class BookTurnTests
{
    /// <summary>
    /// Both points lie inside the corner's two limits, so the drag is not clamped: (−280, −150) is
    /// about 284 from the binding's bottom (limit 300) and about 448 from its top (limit 500).
    /// </summary>
    private static Vector2 FarLeft => BookRig.Screen(-280, -150);
    private static Vector2 FarRight => BookRig.Screen(280, -150);

    [Fact]
    public void Right_turns_run_the_left_id_from_minus_one_to_one_to_three_and_stop_at_the_last_page()
    {
        using var rig = new BookRig(sprites: 4);
        Assert.Equal((-1, 0), rig.RestingIds);
        Assert.False(rig.Book.LeftPage.GetComponent<Stage.UI.Image>()!.Enabled); // id −1 has no picture
        Assert.Same(rig.Sprites[0], rig.Book.RightPage.GetComponent<Stage.UI.Image>()!.Sprite);

        rig.Hold(BookRig.RightButton, FarLeft);
        // While lifted: the left page, the leaf's two faces, the page beneath.
        Assert.Equal((-1, 0, 1, 2), (rig.Book.LeftPage.ID, rig.Book.LeftSideOfPage.ID, rig.Book.RightSideOfPage.ID, rig.Book.RightPage.ID));
        rig.Release();
        rig.Ui.Host.StepSeconds(1);
        Assert.Equal((1, 2), rig.RestingIds);

        // Four sprites have ids 0 to 3, so this turn ends with the last picture on the left and id
        // 4, which has none, on the right.
        rig.Turn(BookRig.RightButton, FarLeft);
        Assert.Equal((3, 4), rig.RestingIds);
        Assert.False(rig.Book.RightPage.GetComponent<Stage.UI.Image>()!.Enabled);

        // With left id 3 there is no further leaf, so the press starts no drag and the leaf's face
        // stays inactive.
        rig.Hold(BookRig.RightButton, FarLeft);
        Assert.False(rig.Book.IsDragging);
        Assert.False(rig.Book.LeftSideOfPage.SceneObject.ActiveSelf);
        rig.Release();
        Assert.Equal(3, rig.Book.CurrentLeftId);
    }

    [Fact]
    public void The_left_corner_is_refused_on_the_first_spread_and_turns_back_from_a_later_one()
    {
        using var rig = new BookRig();
        // The first spread has left id −1, so there is nothing to turn back to and no fall begins.
        rig.Turn(BookRig.LeftButton, FarRight);
        Assert.Equal((-1, 0), rig.RestingIds);
        Assert.False(rig.Book.IsAnimating);

        rig.Turn(BookRig.RightButton, FarLeft);
        // Turning back lifts the same leaf as the first right turn, faces 0 and 1, so the four ids
        // match that case.
        rig.Hold(BookRig.LeftButton, FarRight);
        Assert.Equal((-1, 0, 1, 2), (rig.Book.LeftPage.ID, rig.Book.LeftSideOfPage.ID, rig.Book.RightSideOfPage.ID, rig.Book.RightPage.ID));
        rig.Release();
        rig.Ui.Host.StepSeconds(1);
        Assert.Equal((-1, 0), rig.RestingIds);

        // Lifted and put back on its own side, the left leaf restores the spread.
        rig.Turn(BookRig.RightButton, FarLeft);
        // x = −150 is still left of the binding, so the leaf falls back to the side it came from.
        rig.Turn(BookRig.LeftButton, BookRig.Screen(-150, -150));
        Assert.Equal((1, 2), rig.RestingIds);
    }

    [Fact]
    public void Let_go_just_right_of_the_binding_the_leaf_falls_back_over_half_a_second_and_the_ids_stay()
    {
        using var rig = new BookRig();
        rig.Hold(BookRig.RightButton, BookRig.Screen(10, -160));
        Assert.Equal(new Vector3(10, -160, 0), rig.Model.CurrentPageCorner);
        rig.Release();
        // At 0.45 of the 0.5 seconds the corner is near its home at x = 300 but has not landed;
        // the next 0.1 takes it past the end.
        rig.Ui.Host.StepSeconds(0.45);
        Assert.True(rig.Book.IsAnimating);
        Assert.True(rig.Book.RightSideOfPage.SceneObject.ActiveSelf);
        Assert.True(rig.Model.CurrentPageCorner.X is > 200 and < 300);
        rig.Ui.Host.StepSeconds(0.1);
        Assert.False(rig.Book.IsAnimating);
        Assert.False(rig.Book.RightSideOfPage.SceneObject.ActiveSelf);
        Assert.Equal((-1, 0), rig.RestingIds);
    }

    [Fact]
    public void A_corner_let_go_exactly_on_the_binding_falls_back_to_its_own_side()
    {
        using var rig = new BookRig();
        rig.Hold(BookRig.RightButton, BookRig.Screen(0, -100));
        Assert.Equal(0, rig.Model.CurrentPageCorner.X);
        rig.Release();
        rig.Ui.Host.StepSeconds(0.25);
        Assert.True(rig.Model.CurrentPageCorner.X > 0); // towards the right corner, which the ids agree with
        rig.Ui.Host.StepSeconds(0.5);
        Assert.Equal((-1, 0), rig.RestingIds);
    }

    [Fact]
    public void A_drag_begun_while_a_leaf_falls_lands_that_leaf_first_and_turns_the_next()
    {
        // Six sprites leave room for two right turns in a row, from left id −1 to 1 and on to 3.
        using var rig = new BookRig(sprites: 6);
        var changes = new List<int>();
        rig.Book.PageChanged += changes.Add;
        rig.Hold(BookRig.RightButton, FarLeft);
        rig.Release();
        rig.Ui.Host.StepSeconds(0.1);
        Assert.True(rig.Book.IsAnimating);

        // The press finishes the first turn at once: the left page is already 1, and the lifted
        // leaf has faces 2 and 3.
        rig.Hold(BookRig.RightButton, FarLeft);
        Assert.True(rig.Book.IsDragging);
        Assert.False(rig.Book.IsAnimating);
        Assert.Equal((1, 2, 3, 4), (rig.Book.LeftPage.ID, rig.Book.LeftSideOfPage.ID, rig.Book.RightSideOfPage.ID, rig.Book.RightPage.ID));
        rig.Release();
        rig.Ui.Host.StepSeconds(1);
        Assert.Equal((3, 4), rig.RestingIds);
        // One change is reported per turn, including the one cut short, with the new left id as
        // its value.
        Assert.Equal([1, 3], changes);
    }

    [Fact]
    public void Clicks_on_a_page_outer_half_and_the_turn_calls_turn_without_a_drag()
    {
        using var rig = new BookRig();
        var events = rig.Ui.Engine.EventSystem;
        // Presses and releases at one point, then waits out any turn that the click started.
        void Click(Vector2 at)
        {
            events.MovePointer(at);
            events.PressPointer();
            events.ReleasePointer();
            rig.Ui.Host.StepSeconds(1);
        }
        Click(BookRig.Screen(100, 0)); // inner half of the right page: nothing
        Assert.Equal((-1, 0), rig.RestingIds);
        // A page is 300 wide, so its outer half begins at x = 150 and 250 lies within it.
        Click(BookRig.Screen(250, 0));
        Assert.Equal((1, 2), rig.RestingIds);
        Assert.True(rig.Book.TurnNext());
        rig.Ui.Host.StepSeconds(1);
        Assert.Equal((3, 4), rig.RestingIds);
        // The result tells whether a turn began: false here, on the last spread, and again below
        // on the first.
        Assert.False(rig.Book.TurnNext());
        Click(BookRig.Screen(-250, 0));
        Assert.Equal((1, 2), rig.RestingIds);
        Assert.True(rig.Book.TurnPrevious());
        rig.Ui.Host.StepSeconds(1);
        Assert.False(rig.Book.TurnPrevious());
        Assert.Equal((-1, 0), rig.RestingIds);
    }
}
