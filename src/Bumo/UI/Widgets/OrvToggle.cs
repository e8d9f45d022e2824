using Stage;
using Stage.Events;
using Stage.Input;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// An on/off switch with the app's own rules: <see cref="Selectable"/> false freezes it, a click
/// flips it unless <see cref="NeedCallBack"/> is set, and in a group that does not allow all off
/// the last toggle on stays on. Its graphic's object is shown exactly while on.
/// </summary>
public class OrvToggle : OrvOtherComponent, IPointerClickHandler
{
    /// <summary>False makes the toggle ignore every change of state.</summary>
    public bool Selectable = true;

    /// <summary>True: clicks do nothing; the switch comes through <see cref="SysEventId.ToggleCallBack"/>.</summary>
    public bool NeedCallBack;

    [TemplateField("graphic")] private Graphic? _graphic;
    [TemplateField("isOn")] private bool _isOn;
    [TemplateField("group")] private OrvToggleGroup? _group;

    /// <summary>The graphic whose scene object is shown while on; may be null.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowGraphic(); }
    }

    /// <summary>The state; writing goes through <see cref="Set"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value);
    }

    /// <summary>The group; writing moves the toggle from its former group to the new one.</summary>
    public OrvToggleGroup? Group
    {
        get => _group;
        set => SetToggleGroup(value, true);
    }

    /// <summary>Changes the state unless it is the same or the toggle is not selectable; a group may switch it straight back on.</summary>
    public void Set(bool value)
    {
        if (value == _isOn || !Selectable) return;
        _isOn = value;
        ShowGraphic();
        if (_group is not null && IsActiveAndEnabled && (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff)))
        {
            Set(true);
            _group.NotifyToggleOn(this);
        }
        Selectable = true;
    }

    /// <summary>
    /// Leaves the current group's list, takes <paramref name="group"/> when <paramref name="setMemberValue"/>,
    /// and joins it while active; joining a new group while on switches its other toggles off.
    /// </summary>
    public void SetToggleGroup(OrvToggleGroup? group, bool setMemberValue)
    {
        var old = _group;
        old?.RemoveToggle(this);
        if (setMemberValue) _group = group;
        if (group is null) return;
        if (IsActiveAndEnabled) group.RegisterToggle(this);
        if (group != old && _isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
    }

    /// <summary>Handler of <see cref="SysEventId.ToggleCallBack"/>: flips when the payload names this toggle's scene object; releases the payload once.</summary>
    public void OnCallBack(object? userData)
    {
        if (userData is not VarInt target) return;
        if (target.Value == CallBackKey(SceneObject)) Set(!_isOn);
        target.Release();
    }

    /// <summary>The identity of <paramref name="target"/> that a <see cref="SysEventId.ToggleCallBack"/> payload carries.</summary>
    public static int CallBackKey(SceneObject target) => target.GetHashCode();

    /// <summary>
    /// Raises <see cref="SysEventId.ToggleCallBack"/> for the toggle on <paramref name="target"/>: one
    /// reference per listener besides the raiser's own, which it gives back after the dispatch.
    /// </summary>
    public static void RaiseCallBack(SceneObject target)
    {
        var bus = GameEntry.Event.CommonEvent;
        var payload = VarInt.Alloc(CallBackKey(target));
        if (bus.Dict.TryGetValue(SysEventId.ToggleCallBack, out var listeners))
            for (var i = 0; i < listeners.Count; i++) payload.Retain();
        bus.Dispatch(SysEventId.ToggleCallBack, payload);
        payload.Release();
    }

    /// <summary>A left click flips the toggle unless it waits for <see cref="SysEventId.ToggleCallBack"/>.</summary>
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && !NeedCallBack) Set(!_isOn);
    }

    protected override void OnEnable()
    {
        GameEntry.Event?.CommonEvent.AddEventListener(SysEventId.ToggleCallBack, OnCallBack);
        SetToggleGroup(_group, false);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        GameEntry.Event?.CommonEvent.RemoveEventListenr(SysEventId.ToggleCallBack, OnCallBack);
        SetToggleGroup(null, false);
    }

    private void ShowGraphic()
    {
        if (_graphic) _graphic!.SceneObject.SetActive(_isOn);
    }
}
