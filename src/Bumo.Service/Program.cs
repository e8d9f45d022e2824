/*
 * Checks the options before preparing and running the web service; a problem ends the process with
 * exit code 1.
 */
using Bumo.Service.Hosting;

var builder = WebApplication.CreateBuilder(args);
// Added after the default sources, so --data-dir overrides settings files and environment
// variables.
builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--data-dir"] = $"{ServiceOptions.Section}:DataDir" });
builder.Services.AddOptions<ServiceOptions>().BindConfiguration(ServiceOptions.Section);
builder.AddBumoService();
var app = builder.Build();
if (ServiceOptionsCheck.Problem(app.Services) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 1;
}
app.UseBumoService();
await app.PrepareBumoServiceAsync();
await app.RunAsync();
return 0;
