using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>One level of the level chooser: its number, its best grade or state, a lock when it cannot be chosen yet.</summary>
public sealed class UIAlienLevelItem : UIItemBase
{
    public const string LockedText = "未解锁";
    public const string OpenText = "待挑战";

    public Text? TxtLevel;

    /// <summary>The best grade of a passed level, else <see cref="OpenText"/> or <see cref="LockedText"/>.</summary>
    public Text? TxtState;

    /// <summary>Shown when the level is locked.</summary>
    public SceneObject? GoLock;

    public Button? Btn;

    /// <summary>The service's record of the level.</summary>
    public LevelItem data;

    /// <summary>Whether the level can be chosen.</summary>
    public bool isOpen;

    /// <summary>What a tap on an open level calls with its id.</summary>
    public BaseAction<int>? callBack;

    public void Init(LevelItem item, bool open, BaseAction<int>? action)
    {
        data = item;
        isOpen = open;
        callBack = action;
        TxtLevel.SetText(item.LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TxtState.SetText(!open ? LockedText : item.LevelPass ? UIAlienTalkForm.GradeWord(item.LevelScore) ?? "" : OpenText);
        GoLock?.SetActive(!open);
        if (Btn) Btn!.Interactable = open;
    }

    protected override void OnBtnClick(SceneObject go)
    {
        if (!isOpen) return;
        GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
        callBack?.Invoke(data.LevelId);
    }

    protected override void OnDespawn() => callBack = null;

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        TxtLevel = TxtState = null;
        GoLock = null;
        Btn = null;
    }
}
