namespace OrvFramework;

/// <summary>What one exchange brought back; one instance per routine object, reused for every request it carries.</summary>
public sealed class HttpCallBackArgs : EventArgs
{
    /// <summary>True when the exchange failed at the network or HTTP level (status 400 or more).</summary>
    public bool HasError;

    /// <summary>On success the reply body as text; on failure the platform's error text.</summary>
    public string? Value;

    /// <summary>On success the reply body's bytes; empty on failure.</summary>
    public byte[] Data = [];

    /// <summary>The HTTP status; 0 when no response arrived.</summary>
    public long StatusCode;
}

/// <summary>The callback of every Web API call.</summary>
public delegate void HttpSendDataCallBack(HttpCallBackArgs args);

/// <summary>A Web API request record: it knows its path and fields and sends itself through the HTTP component.</summary>
public interface WebProto
{
    void Send(HttpSendDataCallBack? callback);
}
