using Bumo.Service.Hosting;

namespace Bumo.Service.Api;

/// <summary>Absolute addresses for the current request: the resource base the init reply announces, and media under it.</summary>
public sealed class Links(IHttpContextAccessor accessor, ServiceOptions options)
{
    /// <summary>The resource base address, ending in "/".</summary>
    public string MediaBase
    {
        get
        {
            if (options.PublicMediaUrl is { Length: > 0 } fixedBase) return fixedBase.EndsWith('/') ? fixedBase : fixedBase + "/";
            var r = accessor.HttpContext!.Request;
            return $"{r.Scheme}://{r.Host}{r.PathBase}/media/";
        }
    }

    /// <summary>The absolute URL of a media path such as "thumb/cargo-1.jpg"; "" stays "".</summary>
    public string Media(string relative) => relative.Length == 0 ? "" : MediaBase + relative;

    /// <summary>The media path of an absolute URL under <see cref="MediaBase"/>, or of a bare path; null when it is neither.</summary>
    public string? RelativeOf(string url) =>
        url.StartsWith(MediaBase, StringComparison.OrdinalIgnoreCase) ? url[MediaBase.Length..]
        : url.Contains("://", StringComparison.Ordinal) ? null : url.TrimStart('/');
}
