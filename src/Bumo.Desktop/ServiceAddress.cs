using OrvFramework;
using Stage.Hosts;

namespace Bumo.Desktop;

/// <summary>Points the launch scene's HTTP component at the service the options name, before the launch's init call goes out.</summary>
internal static class ServiceAddress
{
    /// <summary>For a URL in <paramref name="service"/>, the test address becomes it and is used; "embedded" and scenes without the component are left alone.</summary>
    public static void Apply(Host host, string service)
    {
        if (service == "embedded") return;
        if (host.Engine.Scenes.Find("GameEntry/Http")?.GetComponent<HttpComponent>() is not { } http) return;
        http.TestWebAccountUrl = service;
        http.IsTest = true;
    }
}
