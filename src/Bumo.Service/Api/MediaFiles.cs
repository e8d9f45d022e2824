using Bumo.Service.Hosting;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Bumo.Service.Api;

/// <summary>The media folder served under /media/ (thumbnails, tracks, scores), read-only and confined to its root.</summary>
public static class MediaFiles
{
    public static WebApplication MapMedia(this WebApplication app, ServiceOptions options)
    {
        var root = options.ResolveMediaDir();
        Directory.CreateDirectory(root);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".json"] = "application/json";
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = "/media",
            // Refuses paths that leave the root, and dot and hidden files.
            FileProvider = new PhysicalFileProvider(root, ExclusionFilters.Sensitive),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
        return app;
    }

    /// <summary>
    /// Whether a relative media path (such as "thumb/head-2.jpg") names a file inside the root; a
    /// path with "..", a backslash, a drive or a leading slash is refused without touching the disk.
    /// </summary>
    public static bool Exists(ServiceOptions options, string relative)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.StartsWith('/')) return false;
        var parts = relative.Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == ".." || p.StartsWith('.'))) return false;
        var root = Path.GetFullPath(options.ResolveMediaDir());
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full);
    }
}
