using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Bumo.Service.Bench;

/// <summary>
/// The reference every service figure is a ratio to: the same framework (ASP.NET Core minimal API on
/// Kestrel, the service's builder) answering the app's form post with a constant envelope.
/// </summary>
internal static class ReferenceServer
{
    public const string Mode = "reference-server";
    private const string Constant = """{"HasError":false,"ErrorCode":0,"Value":"{}"}""";

    public static async Task RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var app = builder.Build();
        app.MapPost("/{**path}", () => TypedResults.Text(Constant, "application/json"));
        app.MapGet("/health", () => TypedResults.Text("ok"));
        await app.RunAsync();
    }
}
