/*
 * Exercises the extension helpers for images, sliders, active state, component lookup, transform
 * search and point geometry. The scene tests build small trees with Node and call a helper
 * directly, while the geometry tests need only vectors. Besides the normal result, they pin down
 * what happens with null receivers, null array entries and destroyed objects. The harness supplies
 * the running engine that scene objects live in and is disposed after the test.
 */
using System.Numerics;
using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework.Tests.UI.Widgets;

/// <summary>The image, slider, show/hide, search and geometry helpers.</summary>
public sealed class StageHelperTests : IDisposable
{
    private readonly AppHarness _app = new();

    public StageHelperTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Without a parent the node stays at the top level. Children are attached in call order, which
    /// the depth-first search test relies on.
    /// </summary>
    private static SceneObject Node(string name, SceneObject? parent = null)
    {
        var node = new SceneObject(name);
        if (parent is not null) node.Transform.SetParent(parent.Transform, false);
        return node;
    }

    [Fact]
    public void Image_and_slider_helpers_set_their_values_and_skip_missing_elements()
    {
        var image = Node("ImgHead").AddComponent<Image>();
        var sprite = new Sprite(new Texture("head", 64, 32));
        image.SetImage(sprite);
        Assert.Same(sprite, image.Sprite);
        // A plain SetImage swaps the sprite only. The rectangle takes the sprite's 64 by 32 when
        // setNative is true.
        Assert.NotEqual(new Vector2(64, 32), image.RectTransform.Rect.Size);
        image.SetImage(sprite, setNative: true);
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Rect.Size);
        image.SetImageValue(0.25f);
        Assert.Equal(0.25f, image.FillAmount);
        // A value above the range ends up as 1, a full image.
        image.SetImageValue(3f);
        Assert.Equal(1f, image.FillAmount);

        var slider = Node("Slider").AddComponent<Slider>();
        slider.SetSliderValue(0.4f);
        Assert.Equal(0.4f, slider.Value);

        StageObject.Destroy(image.SceneObject);
        _app.Step();
        // The C# reference is still non-null after the destroy, yet the helper must treat the
        // image as missing. The old sprite staying in place shows that nothing was written.
        image.SetImage(null, setNative: true);
        Assert.Same(sprite, image.Sprite);
        ((Image?)null).SetImageValue(1);
        ((Slider?)null).SetSliderValue(1);
    }

    [Fact]
    public void Show_and_hide_helpers_work_on_objects_transforms_and_their_arrays()
    {
        var a = Node("A");
        var b = Node("B");
        SceneObject?[] objects = [a, b, null];
        // The same array comes back, so calls can be chained, and the null entry is skipped.
        Assert.Same(objects, objects.SetActive(false));
        Assert.False(a.ActiveSelf || b.ActiveSelf);

        Transform?[] transforms = [a.Transform, null];
        Assert.Same(transforms, transforms.SetActive(true));
        Assert.True(a.ActiveSelf);
        Assert.Same(b.Transform, b.Transform.SetActive(true));
        Assert.True(b.ActiveSelf);
        // A null array is passed through as null and does not throw.
        Assert.Null(((SceneObject?[]?)null).SetActive(true));

        Sprite?[] sprites = [new Sprite(Texture.White)];
        // Clears the slots of the array itself, so its length stays 1.
        sprites.SetNull();
        Assert.Equal([null], sprites);
        ((Transform?[]?)null).SetNull();

        // The first call adds the component and the second must find that one, not add another.
        var image = a.GetOrAddComponent<Image>();
        Assert.Same(image, a.GetOrAddComponent<Image>());
    }

    [Fact]
    public void Find_tries_the_direct_lookup_first_then_each_child_depth_first()
    {
        var root = Node("Root");
        var panel = Node("Panel", root);
        // The argument is evaluated first, so Row is put under Panel and TxtLate under Row. Side
        // also gets a TxtLate, but later in the child order.
        var deep = Node("TxtLate", Node("Row", panel));
        Node("Other", root);
        var later = Node("TxtLate", Node("Side", root));
        later.AddComponent<Image>();

        // Called through the class name, so an instance method called Find cannot take precedence.
        // Panel comes before Side, so its TxtLate wins.
        Assert.Same(deep.Transform, MethodExtensionForStage.Find(root.Transform, "TxtLate"));
        Assert.Same(deep.Transform, MethodExtensionForStage.Find(root.Transform, "Panel/Row/TxtLate"));
        Assert.Null(MethodExtensionForStage.Find(root.Transform, "Nowhere"));
        Assert.Null(MethodExtensionForStage.Find(null, "Panel"));

        // Below the first level, a sub-tree whose match lacks the component gives way to the next.
        Assert.Same(later.GetComponent<Image>(), root.Transform.Find<Image>("TxtLate"));
        Assert.Same(later.GetComponent<Image>(), root.Transform.Find<Image>("Side/TxtLate"));
        // Once the earlier match has the component too, depth-first order decides again and the
        // later one loses.
        deep.AddComponent<Image>();
        Assert.Same(deep.GetComponent<Image>(), root.Transform.Find<Image>("TxtLate"));
        // A direct match without the component ends the search, though a deeper one has it.
        Node("Panel", Node("Wrapper", root)).AddComponent<Image>();
        Assert.Null(root.Transform.Find<Image>("Panel"));
    }

    /// <summary>
    /// In the second row the offset from the centre is (1, 0, 0), which half a turn makes (-1, 0,
    /// 0), giving (1, 1, 0). The third axis has length 2 and must act like a unit axis. A zero axis
    /// gives no direction, so the point stays where it is.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, Vector3> Rotations() => new()
    {
        { new(1, 0, 0), Vector3.Zero, Vector3.UnitZ, 90, new(0, 1, 0) },
        { new(3, 1, 0), new(2, 1, 0), Vector3.UnitZ, 180, new(1, 1, 0) },
        { new(0, 0, 5), Vector3.Zero, new(0, 2, 0), 90, new(5, 0, 0) },
        { new(4, 4, 4), Vector3.Zero, Vector3.Zero, 45, new(4, 4, 4) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotate_point_turns_about_an_axis_through_the_centre(Vector3 pos, Vector3 center, Vector3 axis, float angle, Vector3 expected)
    {
        var turned = pos.RotatePoint(center, axis, angle);
        // Sines and cosines leave small rounding errors, so the distance is compared with a
        // tolerance.
        Assert.True(Vector3.Distance(expected, turned) < 1e-4f, $"{turned}");
    }

    [Fact]
    public void Extend_point_moves_a_distance_towards_the_target()
    {
        // The direction (3, 4, 0) has length 5, so 10 units along it reach (6, 8, 0). The move is
        // not stopped at the target, and a negative distance goes the other way.
        Assert.Equal(new Vector3(6, 8, 0), Vector3.Zero.ExtendPoint(new Vector3(3, 4, 0), 10));
        Assert.Equal(new Vector3(-3, -4, 0), Vector3.Zero.ExtendPoint(new Vector3(3, 4, 0), -5));
        // Start and target coincide, so there is no direction to move in and the start is
        // returned.
        Assert.Equal(Vector3.One, Vector3.One.ExtendPoint(Vector3.One, 5));
    }
}
