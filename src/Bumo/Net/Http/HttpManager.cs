namespace OrvFramework;

/// <summary>The request queue: first in, first out, one request in flight, at most one started per frame.</summary>
public sealed class HttpManager : ManagerBase
{
    /// <summary>Requests waiting to start.</summary>
    public Queue<HttpRoutine> mHttpRoutineList { get; } = new();

    /// <summary>The request in flight; null when none.</summary>
    public HttpRoutine? mCurrRoutine { get; private set; }

    /// <summary>Takes a routine from the class pool, fills it and queues it; nothing is sent yet.</summary>
    public void SendData(string url, HttpSendDataCallBack? callBack, bool isShowLoading, bool isPost, bool isGetData, Dictionary<string, object?>? dict)
    {
        var routine = GameEntry.Pool?.DequeueClassObject<HttpRoutine>() ?? new HttpRoutine();
        routine.Set(url, (args, done) => OnComplete(args, done, callBack), isShowLoading, isPost, isGetData, dict);
        mHttpRoutineList.Enqueue(routine);
    }

    /// <summary>Starts the oldest queued request when none is in flight.</summary>
    public void OnUpdate()
    {
        if (mHttpRoutineList.Count == 0 || mCurrRoutine is not null) return;
        mCurrRoutine = mHttpRoutineList.Dequeue();
        mCurrRoutine.SendData();
    }

    /// <summary>Forgets the waiting requests; the one in flight still completes.</summary>
    public override void Dispose() => mHttpRoutineList.Clear();

    // Cleared before the caller's callback, so a request sent from the callback waits for a later frame.
    private void OnComplete(HttpCallBackArgs args, HttpRoutine routine, HttpSendDataCallBack? callBack)
    {
        if (mCurrRoutine == routine) mCurrRoutine = null;
        callBack?.Invoke(args);
    }
}
