/*
 * Runs one browser sign-in from start to ID token. SignIn draws fresh secrets, opens a loopback
 * listener and only then sends the browser to the authorize address, so the return has somewhere
 * to land. awaitCode serves requests until one carries this attempt's state, and its code is
 * posted to the token endpoint for the ID token. Failures it names surface as CloudException,
 * while a declined, cancelled or timed-out wait surfaces as OperationCanceledException. Listener,
 * secrets and HTTP client are local to the call, so attempts share no state.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using QuillMoor.Engine;

namespace QuillMoor.Services;

/// <summary>
/// Google sign-in the way installed apps do it: the system browser opens the provider's page, the
/// answer comes back to a one-time listener on 127.0.0.1, and the code is exchanged (with the PKCE
/// verifier) for the ID token.
/// </summary>
public sealed class GoogleDesktopSignIn(CloudSettings settings, IUrlOpener browser, string donePageText, HttpMessageHandler? transport = null) : IIdentityTokenFlow
{
    public TimeSpan Timeout { get; set; } = TimeSpan.FromMinutes(5);

    public async Task<ProviderIdToken> SignIn(CancellationToken cancel)
    {
        if (!settings.IsGoogleConfigured) throw new CloudException("GOOGLE_SIGN_IN_NOT_CONFIGURED");
        var secrets = PkceSecrets.Create();
        using var listener = startListener(out var redirectUri);
        var url = settings.GoogleAuthorizeEndpoint + "?" + query(
            ("client_id", settings.GoogleClientId), ("redirect_uri", redirectUri), ("response_type", "code"), ("scope", "openid email profile"),
            ("code_challenge", secrets.Challenge), ("code_challenge_method", "S256"), ("state", secrets.State));
        if (!browser.Open(url)) throw new CloudException("BROWSER_NOT_OPENED");

        // Timeout bounds only the wait for the browser; the exchange below runs on the caller's
        // token and the client's own 30 seconds.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        var code = await awaitCode(listener, secrets.State, timeout.Token);

        // A transport passed in stays the caller's to dispose; only the handler created here goes
        // with the client.
        using var http = new HttpClient(transport ?? new SocketsHttpHandler(), disposeHandler: transport == null) { Timeout = TimeSpan.FromSeconds(30) };
        // The redirect address must equal the one in the authorize request, and the verifier must
        // hash to the challenge sent there, or the provider refuses the code.
        var form = new List<KeyValuePair<string, string>>
        {
            new("code", code), new("client_id", settings.GoogleClientId), new("redirect_uri", redirectUri),
            new("grant_type", "authorization_code"), new("code_verifier", secrets.Verifier),
        };
        if (settings.GoogleClientSecret.Length > 0) form.Add(new("client_secret", settings.GoogleClientSecret));
        HttpResponseMessage response;
        try { response = await http.PostAsync(settings.GoogleTokenEndpoint, new FormUrlEncodedContent(form), cancel); }
        catch (HttpRequestException e) { throw new CloudException("TOKEN_EXCHANGE_FAILED: " + e.Message, 0, e); }
        using (response)
        {
            var body = await response.Content.ReadAsStringAsync(cancel);
            if (!response.IsSuccessStatusCode) throw new CloudException("TOKEN_EXCHANGE_FAILED: " + (int)response.StatusCode, (int)response.StatusCode);
            var idToken = (JsonNode.Parse(body)?["id_token"] as JsonValue)?.GetValue<string>() ?? throw new CloudException("TOKEN_EXCHANGE_FAILED: no id_token");
            return new ProviderIdToken(idToken);
        }
    }

    static HttpListener startListener(out string redirectUri)
    {
        // A port the system picks; the provider accepts any port on the loopback address for installed apps.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            redirectUri = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        }
        var listener = new HttpListener();
        listener.Prefixes.Add(redirectUri);
        listener.Start();
        return listener;
    }

    /// <summary>Waits for the browser's return with this attempt's state; other requests are answered and ignored.</summary>
    async Task<string> awaitCode(HttpListener listener, string state, CancellationToken cancel)
    {
        while (true)
        {
            // GetContextAsync takes no token, so WaitAsync ends the wait on cancellation, and
            // SignIn's using then closes the listener.
            var context = await listener.GetContextAsync().WaitAsync(cancel);
            var q = context.Request.QueryString;
            // A browser's icon request, for instance, has no state: null differs from the expected
            // text, so it gets a 400 and the wait goes on.
            if (q["state"] != state)
            {
                answer(context, 400, "");
                continue;
            }
            answer(context, 200, donePageText);
            if (q["error"] is { Length: > 0 } error)
            {
                // Declining counts as the player giving up, hence a cancellation rather than a
                // CloudException.
                if (error == "access_denied") throw new OperationCanceledException("The player declined the sign-in");
                throw new CloudException(error);
            }
            return q["code"] is { Length: > 0 } code ? code : throw new CloudException("NO_AUTHORIZATION_CODE");
        }
    }

    static void answer(HttpListenerContext context, int status, string text)
    {
        var html = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"></head><body><p>{WebUtility.HtmlEncode(text)}</p></body></html>");
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        // A failed write is only logged, since the query has already been received and the sign-in
        // can go on without the page.
        try { context.Response.OutputStream.Write(html); }
        catch (HttpListenerException e) { Log.Warning("The browser left before the sign-in page was sent: " + e.Message); }
        context.Response.Close();
    }

    /// <summary>
    /// Names and values are escaped separately, so "openid email profile" becomes
    /// "openid%20email%20profile" and an ampersand inside a value cannot split a pair.
    /// </summary>
    internal static string query(params (string Name, string Value)[] pairs) =>
        string.Join('&', pairs.Select(p => Uri.EscapeDataString(p.Name) + "=" + Uri.EscapeDataString(p.Value)));
}
