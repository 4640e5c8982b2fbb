using QuillMoor.Cloud.Tests;

namespace QuillMoor.DevLogin;

/// <summary>
/// A development login for a self-hosted cloud server: the OpenID provider of the cloud tests, on
/// a fixed address, standing in for both Google and Apple. Every sign-in through it is taken at
/// once as the one user given on the command line, so a family's or a school's own server can be
/// tried with accounts before real identity providers are set up. It prints the settings that make
/// the server trust it and the lines of the game's cloud settings that send sign-ins to it.
/// </summary>
public static class Program
{
    const string Usage = "usage: QuillMoor.DevLogin [--urls http://127.0.0.1:9098] [--email parent@example.test] [--subject dev-parent]";

    public static async Task<int> Main(string[] args)
    {
        string address = "http://127.0.0.1:9098", email = "parent@example.test", subject = "dev-parent";
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length || args[i] is not ("--urls" or "--email" or "--subject"))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--urls": address = value; break;
                case "--email": email = value; break;
                default: subject = value; break;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != "http" || !uri.IsLoopback)
        {
            Console.Error.WriteLine($"--urls must be an http address on this machine (127.0.0.1 or localhost), not {address}: anyone who reaches it signs in");
            return 2;
        }

        await using var provider = new TestOpenIdProvider(address) { NextSubject = subject, NextEmail = email };
        Console.WriteLine($"Development login at {provider.Issuer}: every sign-in is {email} ({subject}).");
        Console.WriteLine();
        Console.WriteLine("Start the cloud server with:");
        Console.WriteLine("  dotnet run --project src/QuillMoor.Cloud -- " + string.Join(" ", provider.ServerSettings()));
        Console.WriteLine();
        Console.WriteLine("and put these in resources/Cloud/cloud_settings.json of the game's checkout:");
        Console.WriteLine($"  \"GoogleClientId\": \"{TestOpenIdProvider.GoogleClient}\",");
        Console.WriteLine($"  \"GoogleAuthorizeEndpoint\": \"{provider.Issuer}/authorize\",");
        Console.WriteLine($"  \"GoogleTokenEndpoint\": \"{provider.Issuer}/token\",");
        Console.WriteLine($"  \"AppleClientId\": \"{TestOpenIdProvider.AppleClient}\",");
        Console.WriteLine($"  \"AppleAuthorizeEndpoint\": \"{provider.Issuer}/authorize\",");
        Console.WriteLine();
        Console.WriteLine("Ctrl+C ends it.");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        return 0;
    }
}
