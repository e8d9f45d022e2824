/*
 * Serves two fixed HTML documents from memory: the table is filled from embedded resources when
 * the type is initialised, and a request only looks its name up there.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace Bumo.Service.Api;

/// <summary>The user agreement and the privacy policy, plain HTML built into the service.</summary>
public static class PagesApi
{
    private static readonly Dictionary<string, string> _pages = new(StringComparer.Ordinal)
    {
        ["agreement"] = Load("agreement.html"),
        ["privacy"] = Load("privacy.html"),
    };

    public static WebApplication MapPages(this WebApplication app)
    {
        app.MapGet("/pages/{name}", Page);
        return app;
    }

    private static Results<ContentHttpResult, NotFound> Page(string name)
    {
        // "privacy.html" loses its last five characters and finds "privacy"; "Privacy" finds
        // nothing, as the comparison is ordinal.
        var key = name.EndsWith(".html", StringComparison.Ordinal) ? name[..^5] : name;
        return _pages.TryGetValue(key, out var html)
            ? TypedResults.Content(html, "text/html; charset=utf-8")
            : TypedResults.NotFound();
    }

    private static string Load(string file)
    {
        // Throwing here fails the type's initialisation, so neither page is served if one is
        // missing.
        using var s = typeof(PagesApi).Assembly.GetManifestResourceStream("Pages." + file)
            ?? throw new InvalidOperationException($"page {file} is not built into the service");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
