namespace OrvFramework;

/// <summary>What every request record does to send itself: a pooled dictionary of its fields, posted to the base URL plus its path.</summary>
internal static class WebProtoSender
{
    /// <summary>An empty dictionary from the class pool; the HTTP routine gives it back once the form is built.</summary>
    public static Dictionary<string, object?> TakeDict()
    {
        var dict = GameEntry.Pool?.DequeueClassObject<Dictionary<string, object?>>() ?? new();
        dict.Clear();
        return dict;
    }

    /// <summary>Queues a post of <paramref name="dict"/> to <paramref name="api"/>, under the network-wait form unless <paramref name="showLoading"/> is false.</summary>
    public static void Post(string api, Dictionary<string, object?> dict, HttpSendDataCallBack? callback, bool showLoading = true)
    {
        var http = GameEntry.Http;
        if (http is null)
        {
            GameEntry.LogError("{0}: there is no HTTP component to send it", api);
            return;
        }
        if (showLoading) http.SendData(http.RealWebAccount + api, callback, true, false, dict);
        else http.SendData(http.RealWebAccount + api, callback, false, true, false, dict);
    }

    /// <summary>The requests whose one field is the account's id.</summary>
    public static void PostUser(string api, int userId, HttpSendDataCallBack? callback)
    {
        var dict = TakeDict();
        dict["UserId"] = userId;
        Post(api, dict, callback);
    }

    /// <summary>The counts of a practice run, shared by the practice, homework and statistics records, in their field order.</summary>
    /// <summary>An upload's own key, sent only when there is one (the service then stores a resend once).</summary>
    public static void RecordKey(Dictionary<string, object?> dict, string? key)
    {
        if (key is { Length: > 0 }) dict["RecordKey"] = key;
    }

    public static void PracticeCounts(Dictionary<string, object?> dict, int beats, int rhythm, int bpm, int count, int time,
        int earlyCount, int lateCount, int rightCount, int missCount)
    {
        dict["Beats"] = beats;
        dict["Rhythm"] = rhythm;
        dict["Bpm"] = bpm;
        dict["Count"] = count;
        dict["Time"] = time;
        dict["EarlyCount"] = earlyCount;
        dict["LateCount"] = lateCount;
        dict["RightCount"] = rightCount;
        dict["MissCount"] = missCount;
    }
}
