/*
 * Checks four components that change an image or a layout as frames pass: AutoAnim, RandomAnim,
 * AutoLayout and AutoSize. The tests build bare scene nodes in code, set the component's fields
 * and step the shared app harness. For the two animations, Steps uses a change of LastTime as the
 * sign that a step was taken and samples the result right after it. The layout ones need a single
 * frame before their sizes are read.
 */
using System.Numerics;
using Stage;
using Stage.Assets;
using Stage.UI;

namespace OrvFramework.Tests.UI.Widgets;

/// <summary>The four per-frame decorations, driven by the entry's per-frame list on the headless clock.</summary>
public sealed class DecorationTests : IDisposable
{
    private readonly AppHarness _app = new();

    public DecorationTests() => _app.Step();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Widths run 8, 9, 10 and so on, so a loop that resized its image to the sprite would be
    /// noticed.
    /// </summary>
    private static Sprite[] Frames(int n) => Enumerable.Range(0, n).Select(i => new Sprite(new Texture("f" + i, 8 + i, 8))).ToArray();

    /// <summary>
    /// The image goes on the same node, ahead of the decoration. AutoAnim and RandomAnim still need
    /// ImgTarget set by the caller.
    /// </summary>
    private (T Decoration, Image Image) Make<T>() where T : Component, new()
    {
        var node = new SceneObject(typeof(T).Name);
        var image = node.AddComponent<Image>();
        return (node.AddComponent<T>(), image);
    }

    /// <summary>Steps until the decoration's step has happened <paramref name="steps"/> times (it steps when <paramref name="stepped"/> changes); returns what <paramref name="read"/> saw after each.</summary>
    private List<T> Steps<T>(int steps, Func<T> read, Func<double> stepped)
    {
        var seen = new List<T>();
        var last = stepped();
        // Ends only once enough steps were seen, so the decoration must already be running when
        // this is called.
        while (seen.Count < steps)
        {
            _app.Step();
            // Most frames fall between two steps and leave the time unchanged, so they are not
            // sampled.
            if (stepped() == last) continue;
            last = stepped();
            seen.Add(read());
        }
        return seen;
    }

    [Fact]
    public void Fill_mode_grows_by_two_hundredths_per_interval_and_wraps_to_the_first_step_after_one()
    {
        var (anim, image) = Make<AutoAnim>();
        anim.ImgTarget = image;
        anim.IsAuto = true;
        var times = Steps(3, () => (double)anim.LastTime, () => anim.LastTime);
        // Three steps of 0.02 from zero.
        Assert.Equal(0.06f, anim.Progress, 4);
        Assert.Equal(0.06f, image.FillAmount, 4);
        // A step falls on the first frame at or after 0.2 s, so the gap can be longer by up to one
        // frame of 1/60 s. The last term absorbs rounding.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.2, 0.2 + 1.0 / 60 + 1e-6));

        anim.Progress = 0.99f;
        var fills = Steps(2, () => (anim.Progress, image.FillAmount), () => anim.LastTime);
        // 0.99 + 0.02 gives a Progress of 1.01 while the image's fill is held at 1. The next step
        // starts over from zero, giving 0.02 and not 0.03.
        Assert.Equal((1.01f, 1f), (MathF.Round(fills[0].Item1, 4), fills[0].Item2));
        Assert.Equal(0.02f, fills[1].Item1, 4);

        anim.IsAuto = false;
        // Half a second would hold two more steps if switching IsAuto off did not stop them.
        _app.StepSeconds(0.5);
        Assert.Equal(0.02f, anim.Progress, 4);
    }

    [Fact]
    public void Sprite_loop_shows_the_frames_in_turn_and_starts_over()
    {
        var (anim, image) = Make<AutoAnim>();
        var frames = Frames(3);
        (anim.ImgTarget, anim.Sprites, anim.IsAuto, anim.IsLoop) = (image, frames, true, true);
        var size = image.RectTransform.SizeDelta;
        var shown = Steps(5, () => image.Sprite, () => anim.LastTime);
        // Five steps over three frames pass the end once, which shows the wrap back to frame 0.
        Assert.Equal([frames[0], frames[1], frames[2], frames[0], frames[1]], shown);
        Assert.Equal(size, image.RectTransform.SizeDelta);
    }

    [Fact]
    public void Play_runs_the_sequence_once_from_the_current_index_without_rewinding()
    {
        var (anim, image) = Make<AutoAnim>();
        // Index starts at 1, so frame 0 must never appear in this run.
        var frames = Frames(3);
        (anim.ImgTarget, anim.Sprites, anim.Index) = (image, frames, 1);
        anim.Play();
        _app.StepSeconds(0.25);
        Assert.Same(frames[1], image.Sprite);
        _app.StepSeconds(1);
        Assert.Same(frames[2], image.Sprite);
        // The index is left one past the last frame when the sequence ends.
        Assert.Equal(3, anim.Index);

        // With the sprite cleared, a second Play that rewound would put a frame back. Since the
        // index is still 3, nothing is drawn and the sprite stays null.
        image.Sprite = null;
        anim.Play();
        _app.StepSeconds(1);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void Random_anim_counts_the_fill_down_in_ninths_from_ten_and_starts_over()
    {
        var (anim, image) = Make<RandomAnim>();
        anim.ImgTarget = image;
        // The count starts at 0, then wraps to 10 (10/9 shows full).
        var fills = Steps(14, () => MathF.Round(image.FillAmount * 9, 3), () => anim.LastTime);
        // The counts behind these values are 0, 10, 9, 8 down to 0, then 10 and 9 again. A count
        // of 10 is capped at a full fill, so 9 appears twice in a row.
        Assert.Equal([0, 9, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 9, 9], fills);
    }

    [Fact]
    public void Auto_layout_sizes_the_cells_so_the_columns_and_rows_fill_the_rectangle()
    {
        var node = new SceneObject("Grid");
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400, 200);
        var grid = node.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(10, 10, 20, 20);
        grid.Spacing = new Vector2(8, 6);
        node.AddComponent<AutoLayout>();
        _app.Step();
        // Gives cells of 89 by 77: the width loses 20 of padding and three gaps of 8 before it is
        // split by four, the height 40 and one gap of 6 before it is split by two. The test sets
        // no column or row count, so four and two are AutoLayout's own.
        Assert.Equal(new Vector2((400 - 20 - 3 * 8) / 4f, (200 - 40 - 6) / 2f), grid.CellSize);
    }

    /// <summary>
    /// The maximum rectangle is 600 wide, so the limit is 480. A target of 300 is followed exactly,
    /// while 550 is cut to 480.
    /// </summary>
    [Theory]
    [InlineData(300, 300)]
    [InlineData(480, 480)]
    [InlineData(550, 480)]
    public void Auto_size_follows_the_target_width_up_to_the_maximum_less_120(float target, float expected)
    {
        RectTransform Rect(string name, float w, float h)
        {
            var r = new SceneObject(name).AddComponent<RectTransform>();
            r.SizeDelta = new Vector2(w, h);
            return r;
        }
        var size = new SceneObject("Sized").AddComponent<AutoSize>();
        (size.Rect, size.MaxRect, size.TargetRect) = (Rect("Rect", 10, 44), Rect("Max", 600, 10), Rect("Target", target, 10));
        _app.Step();
        // The height of 44 is the rectangle's own and must survive the change of width.
        Assert.Equal(new Vector2(expected, 44), size.Rect.Rect.Size);
    }

    [Fact]
    public void A_decoration_is_on_the_per_frame_list_from_creation_until_destroyed()
    {
        // Compared as a difference, because the app may have other components on the list.
        var before = GameEntry.UpdateComponentCount;
        var (anim, _) = Make<RandomAnim>();
        Assert.Equal(before + 1, GameEntry.UpdateComponentCount);
        StageObject.Destroy(anim.SceneObject);
        // The destroyed component is given one frame to leave the list before the count is read.
        _app.Step();
        Assert.Equal(before, GameEntry.UpdateComponentCount);
    }
}
