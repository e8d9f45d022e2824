using System.Numerics;
using Stage;
using Stage.Assets;
using Stage.Templates;
using Stage.UI;

namespace OrvFramework;

/// <summary>
/// The music library: the service's tracks by type and level, or those a search finds, as
/// <see cref="UIMusicItem"/> rows; the bar at the bottom shows what plays and stops it. A bind
/// elsewhere (<see cref="UIEventId.BindSuccess"/>) reloads the list, so unlocked tracks open at once.
/// </summary>
public sealed class UIVideoForm : UIFormBase
{
    public const string EmptyLibrary = "暂无视频";
    public const string EmptySearch = "没有找到相关音乐";
    public const string Idle = "未在播放";
    public const string Loading = "正在加载…";
    public const string Playing = "正在播放";

    // A track that has not started after this long failed to load; the bar says so no longer.
    private const float StartTimeout = 15f;

    /// <summary>The rows' parent.</summary>
    public Transform? Container;

    public InputField? InputSearch;

    /// <summary>The empty state over the list, and its text.</summary>
    public SceneObject? GoEmpty;
    public Text? TxtEmpty;

    /// <summary>The play state ("正在播放") and the playing track's name.</summary>
    public Text? TxtPlayState;
    public Text? TxtPlaying;

    /// <summary>Stops the playing track; shown only while one plays.</summary>
    public SceneObject? BtnStop;

    /// <summary>The type chips (all, game tracks, practice tracks) and the level chips (all, 1 to 3), by value.</summary>
    public Image?[] TypeChips = [];
    public Image?[] LevelChips = [];

    public Sprite? ChipOn;
    public Sprite? ChipOff;

    /// <summary>The list's filter; 0 means any.</summary>
    public int Type { get; private set; }
    public int Level { get; private set; }

    /// <summary>The id of the track asked for last; 0 while nothing plays.</summary>
    public int PlayingId { get; private set; }

    private int _query;
    private bool _started;
    private float _requestedAt;

    protected override void OnInit(object? userData)
    {
        InputSearch?.OnSubmit.AddListener(Search);
        GameEntry.Event?.CommonEvent.AddEventListener(UIEventId.BindSuccess, OnBind);
    }

    protected override void OnOpen(object? userData)
    {
        if (InputSearch) InputSearch!.SetTextWithoutNotify("");
        ShowPlaying(0, "");
        ShowChips();
        RequestList();
    }

    // The library is where tracks are heard; the practice and the game have sounds of their own.
    protected override void OnClose()
    {
        if (PlayingId != 0) GameEntry.Audio?.StopBGM();
        ShowPlaying(0, "");
    }

    protected override void OnBtnClick(SceneObject go)
    {
        base.OnBtnClick(go);
        var name = go.Name;
        if (name == "BtnSearch") Search(InputSearch ? InputSearch!.Text : "");
        else if (name == "BtnStop") Stop();
        else if (name.StartsWith("BtnType", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), out var type)) Filter(type, Level);
        else if (name.StartsWith("BtnLevel", StringComparison.Ordinal) && int.TryParse(name.AsSpan(8), out var level)) Filter(Type, level);
    }

    /// <summary>Lists the tracks of <paramref name="type"/> and <paramref name="level"/> (0: any), leaving a search.</summary>
    public void Filter(int type, int level)
    {
        Type = type;
        Level = level;
        if (InputSearch) InputSearch!.SetTextWithoutNotify("");
        ShowChips();
        RequestList();
    }

    /// <summary>Shows the tracks whose name or singer contains <paramref name="text"/>; a blank text goes back to the list.</summary>
    public void Search(string text)
    {
        text = (text ?? "").Trim();
        if (text.Length == 0)
        {
            RequestList();
            return;
        }
        var query = ++_query;
        new MusicSearchProto { UserId = GameEntry.Data.User.AccountId, MusicInfo = text }
            .Send(args => RetValue.Pass(args, value => RetMusicSearchProto.GetEntity(value,
                ret => ShowTracks(query, ret.MusicCount, ret.MusicList, EmptySearch))));
    }

    private void RequestList()
    {
        if (GameEntry.Data?.User is null) return;
        var query = ++_query;
        new MusicListProto { UserId = GameEntry.Data.User.AccountId, Type = Type, level = Level }
            .Send(args => RetValue.Pass(args, value => RetMusicListProto.GetEntity(value,
                ret => ShowTracks(query, ret.MusicCount, ret.MusicList, EmptyLibrary))));
    }

    private void OnBind(object? _)
    {
        if (this && SceneObject.ActiveInHierarchy) Search(InputSearch ? InputSearch!.Text : "");
    }

    /// <summary>
    /// Replaces the rows with <paramref name="tracks"/>. Unlike the other lists an empty answer
    /// clears them: the old rows would belong to another filter or search.
    /// </summary>
    private void ShowTracks(int query, int count, List<MusicItem>? tracks, string emptyText)
    {
        // Only the answer to the latest question counts; an earlier one would mix its rows in.
        if (!this || query != _query) return;
        ChildDespawn(Container);
        var empty = count <= 0 || tracks is not { Count: > 0 };
        GoEmpty?.SetActive(empty);
        if (!empty) TxtEmpty.SetText("");
        else
        {
            TxtEmpty.SetText(emptyText);
            return;
        }
        GameEntry.Resource.LoadAsset<Template>(ResourceCategory.UIItem, UIItemId.MusicItem, template =>
        {
            if (template is null)
            {
                GameEntry.LogError("item UIMusicItem 不存在");
                return;
            }
            if (!this || query != _query || Container is null || !Container) return;
            foreach (var track in tracks!)
                GameEntry.Pool.SceneObjectSpawn(PoolId.UIItem, template, row =>
                {
                    row.Transform.SetParent(Container, false);
                    row.Transform.LocalScale = Vector3.One;
                    row.Transform.LocalRotation = Quaternion.Identity;
                    row.GetComponent<UIMusicItem>()?.Init(track, track.IsLock, OnPlay);
                });
        });
    }

    private void OnPlay(UIMusicItem row)
    {
        ShowPlaying(row.data.MusicId, row.TrackName);
        _started = false;
        _requestedAt = (float)Time.Time;
        TxtPlayState.SetText(Loading);
    }

    /// <summary>Stops the playing track (it fades out) and shows the idle bar.</summary>
    public void Stop()
    {
        if (PlayingId == 0) return;
        GameEntry.Audio?.StopBGM();
        ShowPlaying(0, "");
    }

    private void ShowPlaying(int id, string name)
    {
        PlayingId = id;
        TxtPlayState.SetText(id == 0 ? Idle : Playing);
        TxtPlaying.SetText(name);
        BtnStop?.SetActive(id != 0);
    }

    private void ShowChips()
    {
        for (int i = 0; i < TypeChips.Length; i++) Chip(TypeChips[i], i == Type);
        for (int i = 0; i < LevelChips.Length; i++) Chip(LevelChips[i], i == Level);
    }

    private void Chip(Image? chip, bool on)
    {
        if (chip is null || !chip || (on ? ChipOn : ChipOff) is not { } sprite) return;
        chip.Sprite = sprite;
    }

    protected override void Update()
    {
        if (PlayingId == 0 || GameEntry.Audio is not { } audio) return;
        if (!_started)
        {
            if (audio.IsBgPlaying && audio.BgProgress > 0)
            {
                _started = true;
                TxtPlayState.SetText(Playing);
            }
            else if (Time.Time - _requestedAt > StartTimeout) ShowPlaying(0, "");
            return;
        }
        // The player plays a track once; its end is the end of playing.
        if (!audio.IsBgPlaying) ShowPlaying(0, "");
    }

    protected override void OnBeforeDestroy()
    {
        InputSearch?.OnSubmit.RemoveListener(Search);
        GameEntry.Event?.CommonEvent.RemoveEventListenr(UIEventId.BindSuccess, OnBind);
        ChildDespawn(Container);
        Container = null;
        InputSearch = null;
        GoEmpty = null;
        BtnStop = null;
        TxtEmpty = TxtPlayState = TxtPlaying = null;
        TypeChips = LevelChips = [];
    }
}
