namespace OrvFramework;

/// <summary>The service's reply envelope: an error code, or the payload text of the reply record.</summary>
public struct RetValue
{
    /// <summary>System code of the tip shown for a reply that cannot be read.</summary>
    public const int BadReplyCode = 9001;

    /// <summary>System code of the tip shown when the service's rate limiter turns a request away (status 429).</summary>
    public const int TooManyRequestsCode = 1004;

    public bool HasError;

    /// <summary>The service's error code; 0 without an error.</summary>
    public int ErrorCode;

    /// <summary>The payload's JSON text; null with an error or for an empty body.</summary>
    public string? Value;

    /// <summary>Reads the envelope; null or empty text gives no error and a null value. Throws <see cref="ReplyFormatException"/> for a malformed one.</summary>
    public static RetValue GetEntity(string? value)
    {
        var ret = new RetValue();
        if (string.IsNullOrEmpty(value)) return ret;
        var o = ReplyJson.Parse(value);
        ret.HasError = ReplyJson.Bool(o, "HasError");
        if (ret.HasError) ret.ErrorCode = ReplyJson.Int(o, "ErrorCode");
        else ret.Value = ReplyJson.Payload(o, "Value");
        return ret;
    }

    /// <summary>
    /// The screens' reply check: a transport failure or an envelope error becomes a one-second tip
    /// and <paramref name="onComplete"/> is not called; otherwise it gets the payload text. A reply
    /// that cannot be read, by the envelope or by <paramref name="onComplete"/>'s reader, is logged and shown as a tip.
    /// </summary>
    public static void Pass(HttpCallBackArgs args, BaseAction<string?>? onComplete)
    {
        if (args.HasError)
        {
            // The user gets a sentence, never the platform's status line or exception text.
            TransportError.Report(args);
            return;
        }
        try
        {
            var ret = GetEntity(args.Value);
            if (ret.HasError)
            {
                GameEntry.LogError(ret.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
                GameEntry.UI?.OpenTipFormBySysCode(ret.ErrorCode, 1f);
                return;
            }
            onComplete?.Invoke(ret.Value);
        }
        catch (ReplyFormatException e)
        {
            GameEntry.LogError("the service's reply cannot be read: {0}", e.Message);
            ReportBadReply();
        }
    }

    /// <summary>Tells the user that a reply could not be read.</summary>
    internal static void ReportBadReply() => GameEntry.UI?.OpenTipFormBySysCode(BadReplyCode, 1f);
}
