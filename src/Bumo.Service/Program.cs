using Bumo.Service.Hosting;

var builder = WebApplication.CreateBuilder(args);
builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--data-dir"] = "Bumo:DataDir" });
builder.AddBumoService(builder.Configuration.GetSection("Bumo").Get<ServiceOptions>() ?? new ServiceOptions());
var app = builder.Build();
app.UseBumoService();
await app.PrepareBumoServiceAsync();
await app.RunAsync();
