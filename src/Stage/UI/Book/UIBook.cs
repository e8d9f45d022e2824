using System.Numerics;
using Stage.Assets;

namespace Stage.UI.Book;

/// <summary>
/// A two-page spread from <see cref="BookSprites"/> (index = page id) whose leaf turns when its
/// bottom outer corner is dragged: a fold mask cuts the leaf, its back face follows the corner and
/// shading follows the fold; let go, the leaf falls to the side its corner is on over
/// <see cref="AniDuration"/>. A click on a page's outer half turns it too. The book's direct
/// children, found by name: "RightPage", "LeftPage", "ClippingMask", "LeftSide", "RightSide"
/// (the leaf's faces), "RightDragBtn", "LeftDragBtn"; each page has a content child and a shading child.
/// </summary>
public sealed partial class UIBook : Behaviour
{
    /// <summary>The pages; page id −1 and ids past the end show no picture.</summary>
    public Sprite?[] BookSprites { get; set; } = [];

    /// <summary>Seconds the leaf takes to fall once let go.</summary>
    public float AniDuration { get; set; } = 0.5f;

    private RectTransform _rect = null!;
    private Canvas? _canvas;
    private TheDraggingPage _leftSideOfPage = null!;
    private TheDraggingPage _rightSideOfPage = null!;
    private Page _leftPage = null!;
    private Page _rightPage = null!;
    private RectTransform _clippingMask = null!;
    private DragPageBase? _dragPage;
    private int _currentLeftId = -1;
    private bool _started;
    private Vector2 _builtFor;

    /// <summary>Geometry and pointer state; replaced when the book's size or the canvas scale changes while idle.</summary>
    public BookModel Model { get; private set; } = new();

    public RectTransform Rect => _rect;

    public Page LeftPage => _leftPage;

    public Page RightPage => _rightPage;

    public TheDraggingPage LeftSideOfPage => _leftSideOfPage;

    public TheDraggingPage RightSideOfPage => _rightSideOfPage;

    /// <summary>A pointer drag is turning a leaf.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>A let-go leaf is falling.</summary>
    public bool IsAnimating => _animation is not null;

    /// <summary>Page id of the resting left page; writing clamps to −1 … last sprite index.</summary>
    public int CurrentLeftId
    {
        get => _currentLeftId;
        set => _currentLeftId = Math.Clamp(value, -1, Math.Max(-1, BookSprites.Length - 1));
    }

    /// <summary>Runs when any of the four pages takes a new id (a turn lifts, lands or is put back).</summary>
    public event Action<Page>? PageShown;

    /// <summary>The resting pages and the leaf's faces; empty until the book has started.</summary>
    public IReadOnlyList<Page> Pages { get; private set; } = [];

    /// <summary>Runs after every turn that changed <see cref="CurrentLeftId"/>, with the new id.</summary>
    public event Action<int>? PageChanged;

    /// <summary>The sprite of page <paramref name="index"/>, or null outside the pages.</summary>
    public Sprite? GetSprite(int index) => index >= 0 && index < BookSprites.Length ? BookSprites[index] : null;

    public Vector3 Local2WorldPos(Vector3 local) => Vector3.Transform(local, _rect.LocalToWorldMatrix);

    public Vector3 World2LocalPos(Vector3 world) => Vector3.Transform(world, _rect.WorldToLocalMatrix);

    public RectTransform GetClippingMask() => _clippingMask;

    /// <summary>The pointer in book units (a screen-overlay canvas's world space is the UI screen).</summary>
    public Vector3 PointerInBook() => World2LocalPos(new Vector3(Engine.EventSystem.PointerPosition, 0));

    /// <summary>Shows the ids of the resting spread, or of the spread with a leaf lifted.</summary>
    public void UpdateID(bool isDragging)
    {
        _leftPage.ID = CurrentLeftId;
        if (!isDragging)
        {
            _rightPage.ID = CurrentLeftId + 1;
            return;
        }
        _leftSideOfPage.ID = CurrentLeftId + 1;
        _rightSideOfPage.ID = CurrentLeftId + 2;
        _rightPage.ID = CurrentLeftId + 3;
    }

    protected internal override void Start()
    {
        InitComponent();
        Func<int, Sprite?> getSprite = GetSprite;
        _rightPage.Init(getSprite);
        _leftPage.Init(getSprite);
        _leftSideOfPage.Init(getSprite);
        _rightSideOfPage.Init(getSprite);
        Pages = [_leftPage, _rightPage, _leftSideOfPage, _rightSideOfPage];
        foreach (var page in Pages) page.Shown += p => PageShown?.Invoke(p);
        InitData(_canvas);
        UpdateID(false);
        _started = true;
    }

    protected internal override void Update()
    {
        // A resized window or book rebuilds the geometry, but never under a turning leaf.
        if (_started && !IsDragging && !IsAnimating && BuildKey(_canvas) != _builtFor) BuildModel(_canvas);
    }

    private void InitComponent()
    {
        _rect = Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();
        for (var c = _rect.Canvas; c is not null; c = c.ParentCanvas)
            if (c.IsRootCanvas)
            {
                _canvas = c;
                break;
            }
        _clippingMask = Child("ClippingMask");
        if (_clippingMask.SceneObject.GetComponent<RotatedMask>() is null) _clippingMask.SceneObject.AddComponent<RotatedMask>();
        _rightPage = Add<Page>("RightPage");
        _leftPage = Add<Page>("LeftPage");
        _leftSideOfPage = Add<TheDraggingPage>("LeftSide");
        _rightSideOfPage = Add<TheDraggingPage>("RightSide");
        // The pages are cut to their rects so the shading cast on them stays on the paper.
        foreach (var page in (ReadOnlySpan<Page>)[_rightPage, _leftPage])
            if (page.SceneObject.GetComponent<RectMask>() is null) page.SceneObject.AddComponent<RectMask>();
        Add<DragButton>("RightDragBtn").Init(OnMouseDragRightPage, OnUpdateDrag, OnEndDragRightPage);
        Add<DragButton>("LeftDragBtn").Init(OnMouseDragLeftPage, OnUpdateDrag, OnEndDragLeftPage);
    }

    private RectTransform Child(string name) =>
        _rect.Find(name) as RectTransform ?? throw new InvalidOperationException($"The book '{SceneObject.Path}' has no child '{name}'.");

    private T Add<T>(string name) where T : Behaviour, new()
    {
        var o = Child(name).SceneObject;
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }

    private void InitData(Canvas? canvas)
    {
        CurrentLeftId = -1;
        IsDragging = false;
        BuildModel(canvas);
    }

    private void BuildModel(Canvas? canvas)
    {
        _builtFor = BuildKey(canvas);
        var s = canvas?.ScaleFactor ?? 1f;
        var size = _rect.Rect.Size;
        float w = size.X, h = size.Y;
        var p = _rect.Position;
        Vector3 down = -Vector3.UnitY, up = Vector3.UnitY, left = -Vector3.UnitX, right = Vector3.UnitX;
        var model = new BookModel
        {
            BottomCenter = World2LocalPos(p + down * s * h / 2),
            RightCorner = World2LocalPos(p + down * s * h / 2 + right * s * w * 0.5f),
            TopCenter = World2LocalPos(p + up * s * h / 2),
            LeftCorner = World2LocalPos(p + down * s * h / 2 + left * s * w * 0.5f),
            PageWidth = w * 0.5f,
        };
        model.PageDiagonal = MathF.Sqrt(h * h + model.PageWidth * model.PageWidth);
        model.ClippingPivotY = model.PageWidth / (model.PageDiagonal + model.PageWidth);
        Model = model;

        _clippingMask.AnchorMin = _clippingMask.AnchorMax = new Vector2(0.5f);
        _clippingMask.SizeDelta = new Vector2(model.PageDiagonal, model.PageDiagonal + model.PageWidth);
        var shadowSize = new Vector2(model.PageDiagonal, model.PageDiagonal);
        foreach (var face in (ReadOnlySpan<TheDraggingPage>)[_leftSideOfPage, _rightSideOfPage])
        {
            // Faces move between the book and the mask, so they keep a fixed page size wherever they are.
            face.Rect!.AnchorMin = face.Rect.AnchorMax = new Vector2(0.5f);
            face.Rect.SizeDelta = new Vector2(model.PageWidth, h);
            face.InitShadow(shadowSize);
        }
        foreach (var page in (ReadOnlySpan<Page>)[_leftPage, _rightPage])
        {
            page.Shadow?.Init(shadowSize);
            page.Shadow?.SetVisible(false);
        }
    }

    private Vector2 BuildKey(Canvas? canvas) => _rect.Rect.Size * (canvas?.ScaleFactor ?? 1f);
}
