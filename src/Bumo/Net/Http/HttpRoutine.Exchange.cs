using System.Collections;
using Stage.Net;

namespace OrvFramework;

// The exchange: overlay, transfer, callbacks, and the way back to the pool. Whatever a callback
// does, the overlay closes, the routine goes back to the pool and the queue goes on.
public sealed partial class HttpRoutine
{
    /// <summary>The resumable exchange: sends, waits for the reply, fills <see cref="mCallBackArgs"/>, calls the callbacks, returns to the pool.</summary>
    public IEnumerator Request(WebRequest request)
    {
        yield return request.Send();
        IsBusy = false;
        var failed = request.IsNetworkError || request.IsHttpError;
        if (mCallBack is { } callBack)
        {
            Fill(request, failed);
            Guard(() => callBack(mCallBackArgs));
        }
        if (mComplete is { } complete)
        {
            Fill(request, failed);
            Guard(() => complete(mCallBackArgs, this));
        }
        Finish();
    }

    // Completes as a network failure, so the callbacks run and the queue goes on.
    private void FailBeforeSending(string error)
    {
        IsBusy = false;
        if (mDict is { } dict)
        {
            dict.Clear();
            GameEntry.Pool?.EnqueueClassObject(dict);
            mDict = null;
        }
        var args = mCallBackArgs;
        args.HasError = true;
        args.StatusCode = 0;
        args.Value = error;
        args.Data = [];
        if (mCallBack is { } callBack) Guard(() => callBack(mCallBackArgs));
        if (mComplete is { } complete) Guard(() => complete(mCallBackArgs, this));
        mCallBack = null;
        mComplete = null;
        GameEntry.Pool?.EnqueueClassObject(this);
    }

    private void Start(WebRequest request)
    {
        var http = GameEntry.Http;
        request.Timeout = http is { RequestTimeout: > 0 } ? TimeSpan.FromSeconds(http.RequestTimeout) : Timeout.InfiniteTimeSpan;
        if (http is null)
        {
            GameEntry.LogError("{0}: there is no HTTP component to run the request", mUrl);
            IsBusy = false;
            return;
        }
        http.WarnOnceIfPlain(mUrl);
        http.StartCoroutine(IsShowLoading ? WithOverlay(request) : Request(request));
    }

    // The request goes out once the overlay shows, or at once when there is none.
    private IEnumerator WithOverlay(WebRequest request)
    {
        if (GameEntry.Http?.LoadingOverlay is { } overlay) yield return overlay.Show();
        yield return Request(request);
    }

    private void Fill(WebRequest request, bool failed)
    {
        var args = mCallBackArgs;
        args.HasError = failed;
        args.StatusCode = request.ResponseCode;
        args.Value = failed ? request.Error ?? "network error" : request.Text;
        args.Data = [];
        if (!mIsGetData)
        {
            GameEntry.Log(LogCategory.PROTO, "{0}", "<color=#00eaff>接收消息:</color><color=#00ff9c>" + mUrl + "</color>");
            GameEntry.Log(LogCategory.PROTO, "{0}", "<color=#c5e1dc>==>>" + ProtoLog.Reply(args) + "</color>");
        }
        if (!failed) args.Data = request.Bytes;
    }

    private void Guard(Action call)
    {
        try { call(); }
        catch (ReplyFormatException e)
        {
            GameEntry.LogError("{0}: {1}", mUrl, e.Message);
            RetValue.ReportBadReply();
        }
        catch (Exception e)
        {
            GameEntry.LogError("{0}: the reply's handler failed: {1}: {2}\n{3}", mUrl, e.GetType().Name, e.Message, e.StackTrace ?? "");
        }
    }

    private void Finish()
    {
        if (IsShowLoading) GameEntry.Http?.LoadingOverlay?.Hide();
        mCallBack = null;
        mComplete = null;
        mDict = null;
        GameEntry.Pool?.EnqueueClassObject(this);
    }
}
