using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stage;
using Stage.Assets;
using Stage.Hosts;
using Stage.Templates;
using Stage.UI;
using Stage.UI.Book;

namespace Bumo.Bench;

/// <summary>
/// One 60 Hz frame of a screen while a page of the book is dragged: the pointer moves every frame,
/// so the corner, the fold mask, the leaf's faces and their shading are placed anew and the faces
/// are cut to the fold. The reference (<see cref="WithBook"/> false) is the same screen and pointer
/// without the book; the book's cost is the difference.
/// </summary>
[MemoryDiagnoser]
public class BookBenchmarks
{
    private static readonly string _assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    private HeadlessHost _host = null!;
    private Vector2 _corner;
    private int _frame;

    [Params(false, true)]
    public bool WithBook { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { AssetsDir = _assets });
        _host.Assets.Registry.RegisterAssembly(typeof(OrvFramework.GameEntry).Assembly);
        _host.Engine.Screen.SetSize(720, 1280);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var backdrop = new SceneObject("Backdrop").AddComponent<Image>();
        backdrop.RectTransform.SetParent(canvas.Transform, false);
        backdrop.RectTransform.Stretch();
        backdrop.Sprite = _host.Assets.Load<Sprite>("UI/Sprites/Home/Backgrounds/bg_0.svg");
        _corner = new Vector2(360 + 300, 640 - 220);
        if (WithBook)
        {
            var book = _host.Assets.Load<Template>("UI/Common/Book.yaml")!.Instantiate(canvas.Transform);
            var ui = book.AddComponent<UIBook>();
            ui.BookSprites = [.. new[] { "cover", "rhythm_6_figure", "rhythm_6_count", "last" }
                .Select(n => _host.Assets.Load<Sprite>($"UI/Sprites/Handbook/{n}.svg"))];
        }
        _host.StepFrames(5);
        var events = _host.Engine.EventSystem;
        events.MovePointer(_corner);
        events.PressPointer();
        for (var i = 0; i < 60; i++) Frame();
        if (WithBook && !BookIsDragging()) throw new InvalidOperationException("the book is not being dragged");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame with the held corner moved along a curl from lifted to past the binding and back.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        var t = _frame % 120 / 120f;
        var s = MathF.Sin(t * MathF.Tau) * 0.5f + 0.5f;
        _host.Engine.EventSystem.MovePointer(_corner + new Vector2(-520 * s, 120 * MathF.Sin(s * MathF.PI)));
        _host.Step(1.0 / 60.0);
    }

    private bool BookIsDragging() => Stage.Testing.SceneQuery.FindAll(_host.Engine, "Book").FirstOrDefault()?.GetComponent<UIBook>()?.IsDragging == true;
}
