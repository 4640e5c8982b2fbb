using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace QuillMoor.Cloud;

/// <summary>The server put together: settings read and checked, the store opened, every protocol's endpoints mapped.</summary>
public static class CloudApp
{
    /// <summary>A server ready to start; its clock is given so that tests can move time.</summary>
    /// <exception cref="BadSettingsException">A setting the server cannot start with.</exception>
    public static async Task<WebApplication> Build(string[] args, TimeProvider clock, CancellationToken ct = default)
    {
        // Settings files sit next to the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("QM_");
        var options = readOptions(builder.Configuration);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);

        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton(options);
        var store = await CloudStore.Open(options, ct);
        // Through a factory, so that the container disposes it when the server stops.
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddSingleton<TokenService>();
        builder.Services.AddSingleton<IdentityProviders>();
        builder.Services.AddSingleton<SignUpLimiter>();
        builder.Services.AddSingleton<WriteBudget>();
        builder.Services.AddSingleton<AccountEndpoints>();
        builder.Services.AddSingleton<DatabaseEndpoints>();
        builder.Services.AddSingleton<StorageEndpoints>();
        builder.Services.AddSingleton<RemoteConfigEndpoints>();
        builder.Services.AddSingleton<SignInRedirectEndpoint>();

        var app = builder.Build();
        var tokens = app.Services.GetRequiredService<TokenService>();
        app.MapGet("/robot/v1/metadata/jwk/securetoken@system.gserviceaccount.com", () => Results.Text(tokens.PublicKeySet(), "application/json"));
        app.Services.GetRequiredService<AccountEndpoints>().Map(app);
        app.Services.GetRequiredService<StorageEndpoints>().Map(app);
        app.Services.GetRequiredService<RemoteConfigEndpoints>().Map(app);
        app.Services.GetRequiredService<SignInRedirectEndpoint>().Map(app);
        // Last: its catch-all path takes whatever the others leave.
        app.Services.GetRequiredService<DatabaseEndpoints>().Map(app);
        return app;
    }

    /// <summary>The addresses a started server listens on.</summary>
    public static IReadOnlyCollection<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    public static string Describe(WebApplication app, string address)
    {
        var options = app.Services.GetRequiredService<CloudOptions>();
        return $"QuillMoor.Cloud listening on {address} ({app.Services.GetRequiredService<CloudStore>().Kind}, data in {options.DataDir})";
    }

    static CloudOptions readOptions(IConfiguration configuration)
    {
        CloudOptions options;
        try
        {
            // A misspelt setting would otherwise be ignored without a word.
            options = configuration.GetSection("Cloud").Get<CloudOptions>(b => b.ErrorOnUnknownConfiguration = true) ?? new CloudOptions();
        }
        catch (InvalidOperationException e)
        {
            throw new BadSettingsException(["the Cloud settings could not be read: " + (e.InnerException?.Message is { } inner ? $"{e.Message} {inner}" : e.Message)]);
        }
        if (options.DataDir.Length == 0)
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(dataHome)) dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            options.DataDir = Path.Combine(dataHome, "QuillMoor.Cloud");
        }
        var problems = options.Problems().ToList();
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"Cloud:DataDir \"{options.DataDir}\" cannot be made: {e.Message}"); }
        if (problems.Count > 0) throw new BadSettingsException(problems);
        return options;
    }
}
