using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using QuillMoor.Cloud;

// Settings files sit next to the program, wherever it is started from.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
builder.Configuration.AddEnvironmentVariables("QM_");
var options = builder.Configuration.GetSection("Cloud").Get<CloudOptions>() ?? new CloudOptions();
if (options.DataDir.Length == 0)
{
    var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    if (string.IsNullOrEmpty(dataHome)) dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    options.DataDir = Path.Combine(dataHome, "QuillMoor.Cloud");
}
Directory.CreateDirectory(options.DataDir);
builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);

builder.Services.AddSingleton(options);
builder.Services.AddSingleton(_ => CloudStore.Open(options));
builder.Services.AddSingleton<TokenService>();
builder.Services.AddSingleton<IdentityProviders>();
builder.Services.AddSingleton<SignUpLimiter>();
builder.Services.AddSingleton<AccountEndpoints>();
builder.Services.AddSingleton<DatabaseEndpoints>();
builder.Services.AddSingleton<StorageEndpoints>();
builder.Services.AddSingleton<RemoteConfigEndpoints>();
builder.Services.AddSingleton<SignInRedirectEndpoint>();

var app = builder.Build();
var store = app.Services.GetRequiredService<CloudStore>();
var tokens = app.Services.GetRequiredService<TokenService>();
app.MapGet("/robot/v1/metadata/jwk/securetoken@system.gserviceaccount.com", () => Results.Text(tokens.PublicKeySet(), "application/json"));
app.Services.GetRequiredService<AccountEndpoints>().Map(app);
app.Services.GetRequiredService<StorageEndpoints>().Map(app);
app.Services.GetRequiredService<RemoteConfigEndpoints>().Map(app);
app.Services.GetRequiredService<SignInRedirectEndpoint>().Map(app);
app.Services.GetRequiredService<DatabaseEndpoints>().Map(app);

await app.StartAsync();
var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
foreach (var address in addresses) Console.WriteLine($"QuillMoor.Cloud listening on {address} ({store.Kind}, data in {options.DataDir})");
await app.WaitForShutdownAsync();
