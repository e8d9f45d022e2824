using System.Collections;
using System.Globalization;
using System.Text;
using Stage.Assets;

namespace OrvFramework;

/// <summary>
/// Owns the nine table models and reads their files from the packaged assets. Every read completes
/// in a later frame; a model raises <see cref="SysEventId.LoadOneDataTabelComplete"/> once its rows are in.
/// </summary>
public sealed class DataTableManager : ManagerBase
{
    /// <summary>Path pattern of a table file: the asset folder, <c>LocalFilePath</c>, the table name.</summary>
    public const string PathFormat = "{0}/{1}/{2}.bytes";
    private static readonly CompositeFormat _parsedPathFormat = CompositeFormat.Parse(PathFormat);

    private readonly DataTableComponent _owner;

    public DataTableManager(DataTableComponent owner)
    {
        _owner = owner;
        Localization = new LocalizationDBModel();
        Sys_Code = new Sys_CodeDBModel();
        Sys_Sound = new Sys_SoundDBModel();
        Sys_UIForm = new Sys_UIFormDBModel();
        Beats = new BeatsDBModel();
        Rhythmic = new RhythmicDBModel();
        Level = new LevelDBModel();
        AlienLevel = new AlienLevelDBModel();
        FlappyBird = new FlappyBirdDBModel();
    }

    /// <summary>Table loads started.</summary>
    public int TotalTableCount { get; set; }

    /// <summary>Tables finished, counted by the preload step.</summary>
    public int CurrLoadTableCount { get; set; }

    public LocalizationDBModel Localization { get; }
    public Sys_CodeDBModel Sys_Code { get; }
    public Sys_SoundDBModel Sys_Sound { get; }
    public Sys_UIFormDBModel Sys_UIForm { get; }
    public BeatsDBModel Beats { get; }
    public RhythmicDBModel Rhythmic { get; }
    public LevelDBModel Level { get; }
    public AlienLevelDBModel AlienLevel { get; }
    public FlappyBirdDBModel FlappyBird { get; }

    /// <summary>Starts loading the nine tables, in the order of the models.</summary>
    public void LoadDataTable()
    {
        Localization.LoadData();
        Sys_Code.LoadData();
        Sys_Sound.LoadData();
        Sys_UIForm.LoadData();
        Beats.LoadData();
        Rhythmic.LoadData();
        Level.LoadData();
        AlienLevel.LoadData();
        FlappyBird.LoadData();
    }

    /// <summary>The same as <see cref="LoadDataTable"/>: every read is asynchronous already.</summary>
    public void LoadDataTableAsync() => LoadDataTable();

    /// <summary>Starts reading the file of <paramref name="tableName"/>; <paramref name="onComplete"/> gets its bytes in a later frame.</summary>
    public void GetDataTableBuffer(string tableName, Action<byte[]>? onComplete) => LoadText(TablePath(_owner.LocalFilePath, tableName), onComplete);

    /// <summary>
    /// Reads <paramref name="path"/> (relative to the packaged assets) in a routine of the component;
    /// <paramref name="onComplete"/> gets the whole content in a later frame. A file that cannot be read calls nothing.
    /// </summary>
    public void LoadText(string path, Action<byte[]>? onComplete) => _owner.StartCoroutine(Read(path, onComplete));

    /// <summary>
    /// The asset path of a table: <see cref="PathFormat"/> with the packaged asset folder as the root
    /// the asset store reads from, so the folder part is empty and the path is relative.
    /// </summary>
    public static string TablePath(string? localFilePath, string tableName)
    {
        var path = string.Format(CultureInfo.InvariantCulture, _parsedPathFormat, "", localFilePath?.Trim('/') ?? "", tableName);
        return path.TrimStart('/');
    }

    private IEnumerator Read(string path, Action<byte[]>? onComplete)
    {
        var assets = _owner.Engine.Assets;
        if (assets is null)
        {
            GameEntry.LogError("数据表 {0} 无法读取: 没有资源目录", path);
            yield break;
        }
        var request = assets.LoadAsync<BytesAsset>(path);
        yield return request;
        // Tables are read once; the store need not keep a second copy of the bytes.
        assets.Unload(path);
        if (request.Asset is null)
        {
            GameEntry.LogError("数据表 {0} 无法读取", path);
            yield break;
        }
        onComplete?.Invoke(request.Asset.Bytes);
    }

    /// <summary>Empties every model, in the order they were made.</summary>
    public override void Dispose()
    {
        Localization.Dispose();
        Sys_Code.Dispose();
        Sys_Sound.Dispose();
        Sys_UIForm.Dispose();
        Beats.Dispose();
        Rhythmic.Dispose();
        Level.Dispose();
        AlienLevel.Dispose();
        FlappyBird.Dispose();
    }
}
