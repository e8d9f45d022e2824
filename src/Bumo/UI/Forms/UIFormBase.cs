using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// Base of every form: the behaviour on the root of a form template. The form manager opens and
/// closes it; when it is created it wires every button and toggle of the template to
/// <see cref="OnBtnClick"/>, whose default plays the click sounds and closes the form on "BtnClose".
/// </summary>
public abstract class UIFormBase : OrvComponent
{
    private readonly List<EventTriggerListener> _relays = new();
    private readonly List<(Button Tab, Action Heard)> _tabs = new();
    private bool _inLayer;

    /// <summary>The form's <see cref="UIFormId"/>; set on open.</summary>
    public int FormId;

    /// <summary>The form's group; set on open.</summary>
    public byte GroupId;

    /// <summary>The form's own canvas, whose sorting order the layer sets; null when the template has none.</summary>
    public Canvas? CurrCavas;

    /// <summary>Carried, not read.</summary>
    public float CloseTime;

    /// <summary>True: the form takes no part in its group's drawing order.</summary>
    public bool DisableUILayer;

    /// <summary>True: <c>CloseAllForm</c> keeps the closed form for reuse.</summary>
    public bool IsLock;

    /// <summary>The argument of the latest open.</summary>
    public object? UserData;

    /// <summary>Every button of the template, inactive ones included; filled when the form is created.</summary>
    public Button[] btnArr = [];

    /// <summary>Every toggle of the template (the app's and the engine's), inactive ones included; filled when the form is created.</summary>
    public Behaviour[] tgoArr = [];

    /// <summary>Which ease curve the show animation uses; set in the template.</summary>
    public UIAnimType UIAnimType = UIAnimType.Normal;

    /// <summary>How the form enters and leaves; set in the template.</summary>
    public UIShowStyle UIShowStyle = UIShowStyle.NORMAL;

    /// <summary>Seconds of the show and hide animation; set in the template.</summary>
    public float Duration = 0.2f;

    /// <summary>The show tween made once per instance by the manager; null for <see cref="UIShowStyle.NORMAL"/>.</summary>
    internal Stage.Tweening.Tween? ShowTween { get; set; }

    /// <summary>Sets the five fields the form table and the opener give.</summary>
    public void Init(int uiFormId, byte groupId, bool disableUILayer, bool isLock, object? userData)
    {
        FormId = uiFormId;
        GroupId = groupId;
        DisableUILayer = disableUILayer;
        IsLock = isLock;
        UserData = userData;
    }

    /// <summary>Opens: keeps <paramref name="userData"/> unless this is the first open, raises the drawing order unless <see cref="DisableUILayer"/>, then <see cref="OnOpen"/>.</summary>
    public void Open(object? userData, bool isFormInit)
    {
        if (!isFormInit) UserData = userData;
        // A form closed before its first frame and reopened is opened twice; it stays one step up.
        if (!DisableUILayer && !_inLayer)
        {
            _inLayer = true;
            GameEntry.UI?.SetSortingOrder(this, true);
        }
        OnOpen(userData);
    }

    /// <summary>Closes: lowers the drawing order unless <see cref="DisableUILayer"/>, then <see cref="OnClose"/>.</summary>
    public void Close()
    {
        if (!DisableUILayer && _inLayer)
        {
            _inLayer = false;
            GameEntry.UI?.SetSortingOrder(this, false);
        }
        OnClose();
    }

    /// <summary>The click relay's entry: <see cref="OnBtnClick"/> with the pressed object.</summary>
    public void BtnClick(SceneObject go) => OnBtnClick(go);

    protected virtual void OnInit(object? userData) { }

    protected virtual void OnOpen(object? userData) { }

    protected virtual void OnClose() { }

    /// <summary>"BtnClose" in any letter case plays the close sound and closes this form; any other button plays the click sound. Overriders call this first.</summary>
    protected virtual void OnBtnClick(SceneObject go)
    {
        if (string.Equals(go.Name, "BtnClose", StringComparison.OrdinalIgnoreCase))
        {
            GameEntry.Audio?.PlayEFM(SoundId.BtnClose);
            GameEntry.UI?.CloseUIForm(this);
        }
        else
        {
            GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
        }
    }

    protected virtual void OnBeforeDestroy() { }

    /// <summary>Returns every active list item at or below <paramref name="node"/> to the <see cref="PoolId.UIItem"/> pool, then tells it; nothing for a missing or empty node.</summary>
    public void ChildDespawn(Transform? node)
    {
        if (node is null || !node || node.ChildCount == 0) return;
        foreach (var item in node.SceneObject.GetComponentsInChildren<UIItemBase>())
        {
            GameEntry.Pool.SceneObjectDespawn(PoolId.UIItem, item.SceneObject);
            item.Despawned();
        }
    }

    /// <summary>Destroys every child object of <paramref name="node"/> (at the end of the frame).</summary>
    public static void RemoveAllChild(Transform? node)
    {
        if (node is null || !node) return;
        for (var i = node.ChildCount - 1; i >= 0; i--) Destroy(node.GetChild(i).SceneObject);
    }

    // The buttons are wired here, not before the first frame: input is read before Start runs, so
    // a click in the frame the form appears would otherwise reach no handler.
    protected sealed override void OnAwake()
    {
        CurrCavas = GetComponent<Canvas>();
        btnArr = GetComponentsInChildren<Button>(includeInactive: true);
        tgoArr = [.. GetComponentsInChildren<OrvToggle>(includeInactive: true), .. GetComponentsInChildren<Toggle>(includeInactive: true)];
        foreach (var button in btnArr) Relay(button);
        foreach (var toggle in tgoArr) Relay(toggle);
    }

    protected sealed override void OnStart()
    {
        OnInit(UserData);
        Open(UserData, true);
    }

    protected sealed override void OnDestroy()
    {
        foreach (var relay in _relays)
            if (relay) relay.onClick -= BtnClick;
        _relays.Clear();
        foreach (var (tab, heard) in _tabs)
            if (tab) tab.OnClick.RemoveListener(heard);
        _tabs.Clear();
        btnArr = [];
        tgoArr = [];
        Engine.Tweens.KillAll(SceneObject);
        ShowTween = null;
        OnBeforeDestroy();
    }

    private void Relay(Component control)
    {
        // A tab disables its button as it is chosen, before the click relay would see the click, so
        // a tab is heard on its own click instead; wired here, it is heard before it is chosen.
        if (control is Button button && button.GetComponent<TabControlEntity>() is not null)
        {
            var target = button.SceneObject;
            Action heard = () => BtnClick(target);
            button.OnClick.AddListener(heard);
            _tabs.Add((button, heard));
            return;
        }
        if (EventTriggerListener.Get(control) is not { } relay) return;
        relay.onClick += BtnClick;
        _relays.Add(relay);
    }
}
