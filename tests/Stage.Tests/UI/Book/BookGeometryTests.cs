using System.Numerics;

namespace Stage.Tests.UI.Book;

/// <summary>The book's model: built from its rect and canvas, the corner's limits, the fold.</summary>
public class BookGeometryTests
{
    [Fact]
    public void The_model_is_taken_from_the_book_rect_and_the_mask_and_shading_are_sized_from_it()
    {
        using var rig = new BookRig();
        var m = rig.Model;
        Assert.Equal((300f, 500f), (m.PageWidth, m.PageDiagonal));
        Assert.Equal(new Vector3(0, -200, 0), m.BottomCenter);
        Assert.Equal(new Vector3(0, 200, 0), m.TopCenter);
        Assert.Equal(new Vector3(300, -200, 0), m.RightCorner);
        Assert.Equal(new Vector3(-300, -200, 0), m.LeftCorner);
        Assert.Equal(0.375f, m.ClippingPivotY, 5);
        Assert.Equal(new Vector2(500, 800), rig.Book.GetClippingMask().Rect.Size);
        Assert.Equal(new Vector2(500, 500), rig.Book.LeftSideOfPage.Shadow!.Rect!.Rect.Size);
    }

    // Hand-worked on the rig's book: binding bottom (0, −200), top (0, 200), page width 300, diagonal 500.
    [Theory]
    [InlineData(100, -100, 100, -100)] // inside both circles: unchanged
    [InlineData(0, 100, 0, 100)] // exactly a page width above the binding's bottom: on the circle already
    [InlineData(600, -200, 300, -200)] // pulled straight out: held at the page width
    [InlineData(0, -500, 0, -300)] // straight down: within the page width, but a diagonal from the top
    [InlineData(-900, 200, -274.143, -78.158)] // far up left: on the page width circle, at atan2(400, −900)
    public void The_corner_stays_within_a_page_width_of_the_binding_bottom_and_a_diagonal_of_its_top(float x, float y, float cx, float cy)
    {
        using var rig = new BookRig();
        var corner = rig.Model.CalculateDraggingCorner(new Vector3(x, y, 0));
        Assert.Equal(cx, corner.X, 2);
        Assert.Equal(cy, corner.Y, 2);
    }

    [Theory]
    [InlineData(290, -190, true, 45, 290)] // a small lift at the right corner folds at 45 degrees
    [InlineData(200, -50, true, 33.690, 137.5)] // fold line x = 250 − 1.5 (y + 125) meets the bottom at 137.5
    [InlineData(-200, 100, true, 71.565, 0)] // the crossing would pass the binding (−40): held at 0
    [InlineData(0, 100, true, 45, 0)] // crossing exactly on the binding is not past it
    [InlineData(280, -230, true, -33.690, 267.5)] // corner below the bottom edge tilts the fold the other way
    [InlineData(-200, -50, false, -33.690, -137.5)] // the left corner, mirrored
    [InlineData(-300, -200, true, 90, 0)] // lying flat on the bottom edge: folds straight up
    public void The_fold_angle_and_bottom_crossing_match_hand_worked_values(float x, float y, bool right, float angle, float crossX)
    {
        using var rig = new BookRig();
        var m = rig.Model;
        var a = m.CalculateFoldAngle(new Vector3(x, y, 0), right ? m.RightCorner : m.LeftCorner, out var cross);
        Assert.Equal(angle, a, 2);
        Assert.Equal(new Vector3(crossX, -200, 0), cross, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_pointer_far_outside_puts_the_corner_on_the_page_width_circle_and_the_back_face_mirrors_the_leaf()
    {
        using var rig = new BookRig();
        rig.Hold(BookRig.RightButton, new Vector2(2000, 3000));
        var m = rig.Model;
        Assert.Equal(m.PageWidth, Vector3.Distance(m.CurrentPageCorner, m.BottomCenter), 2);
        rig.Release();
        rig.Ui.Host.StepSeconds(1);

        rig.Hold(BookRig.Screen(280, -180), BookRig.Screen(120, -60));
        // The back face is the leaf reflected in the fold: its outer corners are the page's, mirrored.
        var angle = m.CalculateFoldAngle(m.CurrentPageCorner, m.RightCorner, out var cross);
        var back = rig.Book.RightSideOfPage.Transform;
        var face = rig.Book.RightSideOfPage.Rect!.Rect;
        var bottomOuter = rig.Book.World2LocalPos(Vector3.Transform(new Vector3(face.XMin, face.YMin, 0), back.LocalToWorldMatrix));
        var topOuter = rig.Book.World2LocalPos(Vector3.Transform(new Vector3(face.XMin, face.YMax, 0), back.LocalToWorldMatrix));
        var comparer = new Vector3Comparer(0.05f);
        Assert.Equal(Reflect(m.RightCorner, cross, angle), bottomOuter, comparer);
        Assert.Equal(Reflect(new Vector3(300, 200, 0), cross, angle), topOuter, comparer);
        rig.Release();
    }

    private static Vector3 Reflect(Vector3 p, Vector3 linePoint, float degrees)
    {
        var dir = new Vector3(MathF.Cos(degrees / 57.29578f), MathF.Sin(degrees / 57.29578f), 0);
        var v = p - linePoint;
        var along = dir * Vector3.Dot(v, dir);
        return linePoint + 2 * along - v;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
