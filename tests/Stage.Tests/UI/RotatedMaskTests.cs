using System.Numerics;
using Stage.UI;

namespace Stage.Tests.UI;

/// <summary>Masks that turn with their rect: what is drawn below them is cut to the turned outline.</summary>
public class RotatedMaskTests
{
    [Fact]
    public void A_turned_mask_cuts_its_children_to_its_outline_and_nested_masks_to_their_overlap()
    {
        using var ui = new UiRig();
        var mask = ui.Rect("Mask", new Vector2(100, 100));
        mask.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        mask.SceneObject.AddComponent<RotatedMask>();
        var inner = ui.Box("Inner", new Vector2(300, 300), parent: mask);
        inner.RectTransform.LocalRotation = Quaternion.Inverse(mask.LocalRotation); // upright again
        ui.Step();
        Assert.Equal(100 * 100, DrawnArea(ui), 1);
        // Each corner of the diamond is drawn, with the texture coordinate of that point of the box.
        var centre = new Vector2(360, 640);
        var top = centre - new Vector2(0, 50 * MathF.Sqrt(2));
        var v = ui.Draw.Vertices.ToArray().First(x => Vector2.Distance(x.Position, top) < 0.01f);
        Assert.Equal(0.5f, v.Uv.X, 3);
        Assert.Equal(0.5f - 50 * MathF.Sqrt(2) / 300, v.Uv.Y, 3);

        // An upright mask inside: the overlap of a diamond and a 100 x 100 square on one centre.
        inner.SceneObject.AddComponent<RotatedMask>();
        inner.RectTransform.SizeDelta = new Vector2(100, 100);
        ui.Step();
        var cut = 2 * MathF.Pow(100 - 50 * MathF.Sqrt(2), 2); // four corner triangles of the square stick out
        Assert.Equal(100 * 100 - cut, DrawnArea(ui), 1);
    }

    private static float DrawnArea(UiRig ui)
    {
        var area = 0f;
        var v = ui.Draw.Vertices;
        for (var q = 0; q + 3 < v.Length; q += 4)
        {
            var s = 0f;
            for (var i = 0; i < 4; i++)
            {
                Vector2 a = v[q + i].Position, b = v[q + (i + 1) % 4].Position;
                s += a.X * b.Y - a.Y * b.X;
            }
            area += MathF.Abs(s) / 2;
        }
        return area;
    }
}
