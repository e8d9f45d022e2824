using System.Collections;
using Stage.Net;
using Stage.Platform;

namespace OrvFramework;

/// <summary>
/// One download, pooled in the class-object pool: from the local copy through a file URL when
/// there is one, else from the network with the body written back as the local copy.
/// </summary>
public sealed class CacheRoutine
{
    private const string FormContentType = "application/x-www-form-urlencoded;charset=utf-8";

    /// <summary>The running get request.</summary>
    public WebRequest? mCacheRequest { get; private set; }

    /// <summary>The local copy being written.</summary>
    public FileStream? mFileStream { get; private set; }

    /// <summary>Progress: the entity, bytes received, the fraction received (0 to 1).</summary>
    public BaseAction<AssetEntity, ulong, float>? mOnUpdate { get; private set; }

    /// <summary>Completion: the loaded object or null, and this routine.</summary>
    public BaseAction<object?, CacheRoutine>? mOnComplete { get; private set; }

    /// <summary>Bytes received at the last progress report.</summary>
    public ulong mCurrCachedSize { get; private set; }

    public AssetEntity? mCacheEntity { get; private set; }

    /// <summary>The component whose folders and object the routine uses; set by the manager.</summary>
    internal CacheComponent Owner { get; set; } = null!;

    /// <summary>The resumable fetch of <paramref name="entity"/>; back in the class pool when it ends.</summary>
    public IEnumerator Cache(AssetEntity entity, BaseAction<AssetEntity, ulong, float>? onUpdate, BaseAction<object?, CacheRoutine>? onComplete)
    {
        mCacheEntity = entity;
        mOnUpdate = onUpdate;
        mOnComplete = onComplete;
        // NONE never completes; a refused name fails before any file or network is touched.
        if (entity.Category != AssetCategory.NONE)
        {
            if (Owner.LocalFile(entity) is not { } local) Complete(null);
            else if (File.Exists(local)) yield return BeginCache(new Uri(local).AbsoluteUri, entity.Category, null);
            else if (!CacheFiles.IsFetchable(entity.Path, Owner.Engine.Assets?.RootFolder))
            {
                GameEntry.LogError("download cache: \"{0}\" is neither an http nor an https address nor the app's own media; refused", entity.Path);
                Complete(null);
            }
            else yield return BeginCache(entity.Path, entity.Category, WriteBack);
        }
        Reset();
        GameEntry.Pool?.EnqueueClassObject(this);
    }

    /// <summary>
    /// The download step: reports progress each frame the byte count grows and once more at 1.0, then
    /// completes with the result (null on failure) and hands a good body to <paramref name="callBack"/>.
    /// </summary>
    public IEnumerator BeginCache(string url, AssetCategory category, Action<byte[]>? callBack)
    {
        if (category == AssetCategory.NONE) yield break;
        var request = Owner.Engine.Web.Get(url ?? "");
        request.SetHeader("Content-Type", FormContentType);
        mCacheRequest = request;
        request.Send();
        while (!request.IsDone)
        {
            var received = (ulong)request.DownloadedBytes;
            if (received > mCurrCachedSize)
            {
                mCurrCachedSize = received;
                Progress(received, request.DownloadProgress);
            }
            yield return null;
        }
        Progress((ulong)request.DownloadedBytes, 1f);
        if (request.IsNetworkError || request.IsHttpError)
        {
            GameEntry.LogError("下载失败url=>{0} error={1}", url, request.Error);
            Complete(null);
            yield break;
        }
        object? result = request.Text;
        if (category != AssetCategory.SCORE)
        {
            var label = CacheFiles.FolderName(category) + "/" + mCacheEntity!.Name + CacheFiles.Extension(category);
            var decode = new DecodeOperation(Owner.Engine, category, label, request.Bytes);
            yield return decode;
            if (decode.Error is { } error) GameEntry.LogError("download cache: {0} cannot be read: {1}", url, error);
            result = decode.Result;
        }
        Complete(result);
        // A body that does not decode is not kept, so a later request tries the network again.
        if (result is not null) callBack?.Invoke(request.Bytes);
    }

    /// <summary>Forgets the request, the file, the count and the entity.</summary>
    public void Reset()
    {
        mCacheRequest = null;
        mFileStream?.Dispose();
        mFileStream = null;
        mCurrCachedSize = 0;
        mCacheEntity = null;
        mOnUpdate = null;
        mOnComplete = null;
    }

    // Written beside the final name and moved over it, so a failed write never leaves a damaged copy.
    private void WriteBack(byte[] bytes)
    {
        var entity = mCacheEntity!;
        if (Owner.LocalFile(entity) is not { } file) return;
        string? part = null;
        try
        {
            OwnerOnly.CreateFolder(Owner.GetLocalPath(entity.Category));
            part = file + "." + Path.GetRandomFileName() + ".part";
            mFileStream = new FileStream(part, OwnerOnly.Create(FileMode.CreateNew, FileAccess.Write));
            mFileStream.Write(bytes);
            mFileStream.Flush(true);
            mFileStream.Dispose();
            mFileStream = null;
            File.Move(part, file, overwrite: true);
            part = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameEntry.LogError("download cache: {0} could not be written: {1}", file, e.Message);
        }
        finally
        {
            mFileStream?.Dispose();
            mFileStream = null;
            if (part is not null) TryDelete(part);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Progress(ulong received, float progress)
    {
        try { mOnUpdate?.Invoke(mCacheEntity!, received, progress); }
        catch (Exception e) { GameEntry.LogError("download cache: the progress callback failed: {0}: {1}", e.GetType().Name, e.Message); }
    }

    private void Complete(object? result)
    {
        try { mOnComplete?.Invoke(result, this); }
        catch (Exception e) { GameEntry.LogError("download cache: the completion callback failed: {0}: {1}\n{2}", e.GetType().Name, e.Message, e.StackTrace ?? ""); }
    }
}
