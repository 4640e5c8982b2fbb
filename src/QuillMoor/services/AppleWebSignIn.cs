namespace QuillMoor.Services;

/// <summary>
/// Apple sign-in through the web: the system browser opens Apple's page, Apple posts the result
/// to the backend's redirect endpoint, and that sends the browser on to the game's deep link
/// ("quillmoor://auth?state=...&amp;id_token=..."), which <see cref="TryHandleDeepLink"/> takes.
/// Each attempt asks with a fresh nonce, whose raw value goes with the token to the backend.
/// </summary>
public sealed class AppleWebSignIn(CloudSettings settings, Engine.IUrlOpener browser) : IIdentityTokenFlow
{
    public const string DEEP_LINK_HOST = "auth";

    readonly object gate = new();
    TaskCompletionSource<string>? waiting;
    string state = "";

    public TimeSpan Timeout { get; set; } = TimeSpan.FromMinutes(5);

    public async Task<ProviderIdToken> SignIn(CancellationToken cancel)
    {
        if (!settings.IsAppleConfigured) throw new CloudException("APPLE_SIGN_IN_NOT_CONFIGURED");
        var secrets = PkceSecrets.Create();
        var nonce = SignInNonce.Create();
        var result = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            waiting?.TrySetCanceled();
            waiting = result;
            state = secrets.State;
        }
        var url = settings.AppleAuthorizeEndpoint + "?" + GoogleDesktopSignIn.query(
            ("client_id", settings.AppleClientId), ("redirect_uri", settings.AppleRedirectUri), ("response_type", "code id_token"),
            ("response_mode", "form_post"), ("scope", "name email"), ("state", secrets.State), ("nonce", nonce.Hashed));
        if (!browser.Open(url)) throw new CloudException("BROWSER_NOT_OPENED");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        return new ProviderIdToken(await result.Task.WaitAsync(timeout.Token), nonce.Raw);
    }

    /// <summary>Whether the link was the answer to a sign-in; a link with a stale or foreign state is taken and dropped.</summary>
    public bool TryHandleDeepLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host != DEEP_LINK_HOST) return false;
        var q = System.Web.HttpUtility.ParseQueryString(uri.Query);
        lock (gate)
        {
            if (waiting == null || q["state"] != state || string.IsNullOrEmpty(q["id_token"])) return true;
            waiting.TrySetResult(q["id_token"]!);
            waiting = null;
        }
        return true;
    }
}
