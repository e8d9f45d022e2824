using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stage.Assets;
using Stage.Hosts;
using Stage.Input;
using Stage.UI;

namespace Stage.Bench;

/// <summary>
/// A phone screen of 500, 2,000 or 8,000 UI nodes: a header, a masked scroll view whose content is a
/// long vertical list (50, 262 or 1,120 rows of 7 nodes: sliced panel, filled icon, button, toggle
/// and its check, badge, progress bar; 7 rows show) and a grid of tiles. Measures one 60 Hz frame
/// (layout, selectables, scroll view, drawing into the draw list) when nothing changes, and when the
/// pointer moves over the rows every frame. The cost should follow what shows, so the larger
/// screens are read as ratios to the 500-node one of the same run. With <see cref="Labels"/> each
/// row's badge is a label instead (a name and a figure, as ranking and statistics rows have).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private int _frame;

    [Params(500, 2000, 8000)]
    public int Nodes { get; set; }

    [Params(false, true)]
    public bool Labels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var (rows, tiles) = Nodes switch
        {
            500 => (50, 145),
            2000 => (262, 161),
            _ => (1120, 155),
        };
        var made = UiScreen.Build(rows, tiles, longList: true, labels: Labels);
        if (made != Nodes) throw new InvalidOperationException($"the screen has {made} nodes, not {Nodes}");
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark]
    public void SteadyFrame() => _host.Step(1.0 / 60.0);

    /// <summary>A frame in which the pointer moves across the rows (ray-cast, hover enter and exit, tints).</summary>
    [Benchmark]
    public void PointerMovingFrame()
    {
        _frame++;
        _host.Engine.Input.Enqueue(new PointerMove(new Vector2(360, 300 + _frame % 600)));
        _host.Step(1.0 / 60.0);
    }
}

/// <summary>Builds the benchmark screen under a new canvas and returns the number of UI nodes made.</summary>
internal static class UiScreen
{
    /// <summary>
    /// With <paramref name="longList"/> the scroll view masks its content (a long list: 7 of its
    /// rows show) and each row has two more parts, a badge and a progress bar (7 nodes a row);
    /// with <paramref name="labels"/> the badge is a one-line label that fits its rect.
    /// </summary>
    public static int Build(int rows, int tiles, bool longList = false, bool labels = false)
    {
        var count = 0;
        var panel = new Sprite(new Texture("panel", 48, 48)) { Border = new Vector4(16, 16, 16, 16) };
        var icon = new Sprite(new Texture("icon", 64, 64));
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasObject.Transform;
        count++;

        var header = Node("Header", root, ref count);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = Vector2.One;
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, 120);
        Img(header, panel, ImageType.Sliced);

        var view = Node("View", root, ref count);
        view.Stretch(0, 400, 0, 120);
        Img(view, null, ImageType.Simple).Color = new Color(1, 1, 1, 0.05f);
        if (longList) view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Node("Content", view, ref count);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.Padding = new Padding(16, 16, 16, 16);
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (var i = 0; i < rows; i++)
        {
            var row = Node("Row" + i, content, ref count);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 96;
            Img(row, panel, ImageType.Sliced);
            var rowIcon = Img(Node("Icon", row, ref count, new Vector2(64, 64), new Vector2(0, 0.5f), new Vector2(48, 0)), icon, ImageType.Filled);
            rowIcon.FillAmount = (i % 10) / 10f;
            var button = Node("Btn", row, ref count, new Vector2(160, 64), new Vector2(1, 0.5f), new Vector2(-100, 0));
            Img(button, panel, ImageType.Sliced);
            button.SceneObject.AddComponent<Button>();
            var toggle = Node("Toggle", row, ref count, new Vector2(48, 48), new Vector2(1, 0.5f), new Vector2(-220, 0));
            Img(toggle, panel, ImageType.Sliced);
            var check = Node("Check", toggle, ref count, new Vector2(32, 32));
            var t = toggle.SceneObject.AddComponent<Toggle>();
            t.Graphic = Img(check, icon, ImageType.Simple);
            t.IsOn = i % 2 == 0;
            if (!longList) continue;
            if (labels) Label(Node("Label", row, ref count, new Vector2(300, 40), new Vector2(0, 1), new Vector2(250, -26)), $"No. {i + 1}  Player {i * 37 % 1000}  {i % 60}:{i * 7 % 60:00}");
            else Img(Node("Badge", row, ref count, new Vector2(24, 24), new Vector2(0, 1), new Vector2(90, -20)), icon, ImageType.Simple);
            var bar = Img(Node("Bar", row, ref count, new Vector2(200, 8), new Vector2(0.5f, 0), new Vector2(0, 12)), panel, ImageType.Filled);
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = (i % 7) / 7f;
        }

        var grid = Node("Grid", root, ref count);
        grid.AnchorMin = Vector2.Zero;
        grid.AnchorMax = new Vector2(1, 0);
        grid.Pivot = new Vector2(0.5f, 0);
        grid.SizeDelta = new Vector2(0, 400);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(80, 80);
        g.Spacing = new Vector2(8, 8);
        g.ChildAlignment = Alignment.MiddleCenter;
        grid.SceneObject.AddComponent<RectMask>();
        for (var i = 0; i < tiles; i++) Img(Node("Tile" + i, grid, ref count), icon, ImageType.Simple);
        return count;
    }

    private static RectTransform Node(string name, RectTransform parent, ref int count, Vector2? size = null, Vector2? anchor = null, Vector2? position = null)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        count++;
        return rt;
    }

    private static void Label(RectTransform rt, string content)
    {
        var text = rt.SceneObject.AddComponent<Stage.UI.Text>();
        text.Content = content;
        text.FontSize = 24;
        text.Alignment = Alignment.MiddleLeft;
    }

    private static Image Img(RectTransform rt, Sprite? sprite, ImageType type)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.ImageType = type;
        return img;
    }
}
