using Stage;
using Stage.Tweening;
using Stage.UI;
using Stage.World;

namespace OrvFramework;

/// <summary>
/// The form manager's component (<c>GameEntry.UI</c>): opens forms by id into the groups of the
/// launch scene, keeps the open and closed forms, orders them per group and fits the UI to the screen.
/// </summary>
public sealed partial class UIComponent : OrvBaseComponent
{
    /// <summary>Reference width of the layout, in pixels.</summary>
    public int StandardWidth = 720;

    /// <summary>Reference height of the layout, in pixels.</summary>
    public int StandardHeight = 1280;

    /// <summary>The camera that draws the UI; null, since the canvases are screen overlays that need none.</summary>
    public Camera2D? UICamera;

    public Canvas? UIRootCanvas;

    /// <summary>Scales the root canvas to the screen; its width/height match is set by the screen-fit rule.</summary>
    public CanvasScaler? UIRootCanvasScaler;

    public UIGroup[] UIGroups = [];

    /// <summary>Carried, not read.</summary>
    public float ClearInterval = 120;

    /// <summary>Carried, not read.</summary>
    public float UIExpire = 120;

    /// <summary>Carried, not read; closed forms are bounded only by <c>CloseAllForm</c>.</summary>
    public int UIPoolMaxCount = 5;

    /// <summary>Ease of forms with <see cref="UIAnimType.Normal"/>; linear unless the scene sets it.</summary>
    public AnimationCurve UIAnimCurveNormal = DefaultCurve();

    /// <summary>Ease of forms with <see cref="UIAnimType.Dap"/>; linear unless the scene sets it.</summary>
    public AnimationCurve UIAnimCurveDap = DefaultCurve();

    /// <summary>Not used.</summary>
    public float mNextRunTime;

    /// <summary>Reference aspect, width over height.</summary>
    public float mStandardScreen { get; private set; }

    /// <summary>Screen aspect, width over height, taken at creation and again when the window is resized.</summary>
    public float mCurrScreen { get; private set; }

    public Dictionary<byte, UIGroup> mUIGroupDict { get; } = new();

    public UIManager mUIManager { get; private set; } = null!;

    public UILayer mUILayer { get; private set; } = null!;

    /// <summary>The manager of open and closed forms.</summary>
    public UIManager UIManager => mUIManager;

    protected override void OnAwake()
    {
        base.OnAwake();
        FitScreen();
        NormalFormCanvasScaler();
        foreach (var group in UIGroups)
            if (group is not null) mUIGroupDict[group.Id] = group;
        mUIManager = new UIManager(this);
        mUILayer = new UILayer();
        mUILayer.Init(UIGroups);
        // A desktop window can be resized; the fit follows it so the layout never spills off screen.
        Engine.Screen.Resized += OnScreenResized;
    }

    public void OpenUIForm(int uiFormId, object? userData = null, BaseAction<UIFormBase>? onOpen = null) =>
        mUIManager.OpenUIForm(uiFormId, userData, onOpen);

    public void CloseUIForm(UIFormBase? form) => mUIManager.CloseUIForm(form);

    public void CloseUIForm(int uiFormId, object? userData = null) => mUIManager.CloseUIForm(uiFormId, userData);

    /// <summary>Closes every open form at once and destroys the closed ones that are not locked.</summary>
    public void CloseAllForm() => mUIManager.CloseAllForm();

    public void SetSortingOrder(UIFormBase form, bool isAdd) => mUILayer.SetSortingOrder(form, isAdd);

    /// <summary>The group with <paramref name="id"/>, or null.</summary>
    public UIGroup? GetUIGroup(byte id) => mUIGroupDict.GetValueOrDefault(id);

    /// <summary>Match 1 (fit the height) when the screen is at least as wide for its height as the reference, else 0 (fit the width).</summary>
    public void NormalFormCanvasScaler() => SetMatch(mCurrScreen >= mStandardScreen ? 1f : 0f);

    /// <summary>Match 0 on screens wider than the reference, else the difference of the two aspects.</summary>
    public void LoadingFormCanvasScaler() => SetMatch(mStandardScreen < mCurrScreen ? 0f : mStandardScreen - mCurrScreen);

    /// <summary>Match 1: fit the height.</summary>
    public void FullFormCanvasScaler() => SetMatch(1f);

    /// <summary>Empties the group map and the form lists; nothing is destroyed.</summary>
    public override void ShutDown()
    {
        Engine.Screen.Resized -= OnScreenResized;
        mUIGroupDict.Clear();
        mUIManager?.Dispose();
    }

    private void FitScreen()
    {
        mStandardScreen = StandardHeight == 0 ? 0f : (float)StandardWidth / StandardHeight;
        mCurrScreen = (float)Engine.Screen.Width / Engine.Screen.Height;
    }

    private void OnScreenResized()
    {
        FitScreen();
        NormalFormCanvasScaler();
    }

    private void SetMatch(float match)
    {
        if (UIRootCanvasScaler is not { } scaler) return;
        scaler.ReferenceResolution = new System.Numerics.Vector2(StandardWidth, StandardHeight);
        scaler.MatchWidthOrHeight = match;
    }

    private static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
}
