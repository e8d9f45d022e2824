using Stage;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// One track of the music library. It asks the service for its own details and shows itself when
/// they arrive; its cover comes from the download cache by the music id. The favourite toggle
/// follows only what the service confirmed, so a refused change springs back.
/// </summary>
public sealed class UIMusicItem : UIItemBase
{
    public const string FavoriteOnTip = "收藏成功";
    public const string FavoriteOffTip = "取消收藏成功";

    public Image? ImgThumb;
    public Toggle? TgFavorite;

    /// <summary>The new mark.</summary>
    public SceneObject? GoNew;

    public Text? TxtName;
    public Text? TxtAuthor;

    /// <summary>Shown while the track is locked; opens the bind form.</summary>
    public Button? BtnLock;

    /// <summary>The row's own button; a tap on the row itself does nothing.</summary>
    public Button? Btn;

    /// <summary>Plays the track; hidden while it is locked.</summary>
    public Button? BtnPlay;

    /// <summary>Hides the row until its details are in, so it never shows an empty frame.</summary>
    public CanvasGroup? Group;

    /// <summary>The track as the list named it.</summary>
    public MusicItem data;

    /// <summary>The favourite state the service confirmed.</summary>
    public bool isFavo;

    /// <summary>Called with this row after it asked for its track to play.</summary>
    public BaseAction<UIMusicItem>? callback;

    /// <summary>The track's name from its details; empty until they arrive.</summary>
    public string TrackName { get; private set; } = "";

    protected override void OnAwake()
    {
        base.OnAwake();
        TgFavorite?.OnValueChanged.AddListener(OnFavoriteChanged);
    }

    /// <summary>Shows <paramref name="item"/>'s marks and asks for its details; <paramref name="onPlay"/> hears its play button.</summary>
    public void Init(MusicItem item, bool isLock, BaseAction<UIMusicItem>? onPlay = null)
    {
        data = item;
        callback = onPlay;
        TrackName = "";
        GoNew?.SetActive(item.IsNew);
        BtnLock?.SceneObject.SetActive(isLock);
        BtnPlay?.SceneObject.SetActive(!isLock);
        // A pooled row must not show the cover of the track it showed before.
        ImgThumb?.SceneObject.SetActive(false);
        ShowRow(false);
        var id = item.MusicId;
        new MusicInfoProto { UserId = GameEntry.Data.User.AccountId, MusicId = id }
            .Send(args => RetValue.Pass(args, value => RetMusicInfoProto.GetEntity(value, info => OnInfo(id, info))));
    }

    private void OnInfo(int id, RetMusicInfoProto info)
    {
        // A pooled row may show another track by the time the answer arrives.
        if (!this || data.MusicId != id) return;
        TrackName = info.Name ?? "";
        TxtName.SetText(info.Name);
        TxtAuthor.SetText(info.Singer);
        isFavo = info.IsFavorite;
        TgFavorite?.SetIsOnWithoutNotify(isFavo);
        ShowRow(true);
        GameEntry.Cache.CacheSprite(id, sprite =>
        {
            // A failed cover keeps the placeholder art rather than an empty frame.
            if (!this || data.MusicId != id || sprite is null || ImgThumb is null || !ImgThumb) return;
            ImgThumb.SetImage(sprite);
            ImgThumb.SceneObject.SetActive(true);
        });
    }

    private void OnFavoriteChanged(bool value)
    {
        if (value == isFavo) return;
        var id = data.MusicId;
        new MusicFavoriteProto { UserId = GameEntry.Data.User.AccountId, MusicId = id, IsFavorite = !isFavo }
            .Send(args =>
            {
                var answered = false;
                RetValue.Pass(args, v => RetMusicFavoriteProto.GetEntity(v, ret =>
                {
                    answered = true;
                    OnFavorite(id, ret);
                }));
                // A transport or service error leaves the confirmed state, so the toggle goes back to it too.
                if (!answered && this && data.MusicId == id) TgFavorite?.SetIsOnWithoutNotify(isFavo);
            });
    }

    private void OnFavorite(int id, RetMusicFavoriteProto ret)
    {
        if (!this || data.MusicId != id) return;
        if (ret.IsSuccess)
        {
            GameEntry.UI.OpenTipForm(isFavo ? FavoriteOffTip : FavoriteOnTip, 1f);
            isFavo = !isFavo;
        }
        else GameEntry.UI.OpenTipFormBySysCode(ret.MsgCode, 1f);
        TgFavorite?.SetIsOnWithoutNotify(isFavo);
    }

    protected override void OnBtnClick(SceneObject go)
    {
        switch (go.Name)
        {
            case "BtnPlay":
                GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
                GameEntry.Audio?.PlayBGM(data.MusicId, 1);
                callback?.Invoke(this);
                break;
            case "BtnLock":
                GameEntry.Audio?.PlayEFM(SoundId.BtnClick);
                GameEntry.UI.OpenUIForm(UIFormId.UIBind);
                break;
        }
    }

    private void ShowRow(bool shown)
    {
        if (Group is null || !Group) return;
        Group.Alpha = shown ? 1f : 0f;
        Group.Interactable = shown;
        Group.BlocksRaycasts = shown;
    }

    protected override void OnDespawn() { }

    protected override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        TgFavorite?.OnValueChanged.RemoveAllListeners();
        callback = null;
        ImgThumb = null;
        TgFavorite = null;
        GoNew = null;
        TxtName = TxtAuthor = null;
        BtnLock = Btn = BtnPlay = null;
        Group = null;
    }
}
