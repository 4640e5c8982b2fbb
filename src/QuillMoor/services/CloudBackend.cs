using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Http.Resilience;
using Polly;

namespace QuillMoor.Services;

/// <summary>
/// The REST calls the game makes to the cloud backend: accounts, token refresh, the realtime
/// database, file storage and remote configuration. Every call runs on a worker task; transient
/// failures are retried with backoff and each attempt has a timeout, so nothing waits for long.
/// Errors come back as <see cref="CloudException"/> carrying the protocol's message.
/// </summary>
public sealed class CloudBackend : IDisposable
{
    readonly CloudSettings settings;
    readonly HttpClient http;

    /// <param name="attemptTimeout">How long one attempt may take; 10 s unless a tool that loads a server on purpose says otherwise.</param>
    public CloudBackend(CloudSettings settings, HttpMessageHandler? transport = null, TimeSpan? attemptTimeout = null)
    {
        this.settings = settings;
        // Two retries make at most three attempts, with jittered waits that grow from a base of
        // 300 ms.
        var retry = new HttpRetryStrategyOptions { MaxRetryAttempts = 2, Delay = TimeSpan.FromMilliseconds(300), BackoffType = DelayBackoffType.Exponential, UseJitter = true };
        // A repeated sign-up would make a second account; everything else the game sends may be repeated.
        retry.DisableFor(HttpMethod.Post);
        // The strategies wrap one another in the order they are added: the first timeout spans all
        // attempts and the waits between them, the last one a single attempt. With the default
        // these are 30 s and 10 s. The retry must stay between them, so that an attempt that timed
        // out can be repeated.
        var pipeline = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddTimeout(3 * (attemptTimeout ?? TimeSpan.FromSeconds(10)))
            .AddRetry(retry)
            .AddTimeout(attemptTimeout ?? TimeSpan.FromSeconds(10))
            .Build();
        // Pooled connections are replaced after five minutes, so a changed DNS entry is noticed
        // even though this client lives long.
        http = new HttpClient(new ResilienceHandler(pipeline) { InnerHandler = transport ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) } })
        {
            // The client's own default of 100 s would span all attempts together. An attempt
            // timeout of 60 s, for example, allows 180 s in the pipeline, which that default would
            // cut short.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public CloudSettings Settings => settings;

    string key => "key=" + Uri.EscapeDataString(settings.ApiKey);

    // Accounts.

    public async Task<CloudUser> SignUpAnonymous()
    {
        var j = await send(HttpMethod.Post, $"{settings.AuthEndpoint}/accounts:signUp?{key}", json(new JsonObject { ["returnSecureToken"] = true }));
        return userOf(j, "anonymous");
    }

    /// <summary>Signs in with a provider's ID token; with <paramref name="linkTo"/> (the current user's ID token) ties the identity to that user instead.</summary>
    public async Task<CloudUser> SignInWithIdp(string providerId, ProviderIdToken providerToken, string? linkTo)
    {
        // This is a form-encoded string carried inside the JSON body, so its values are escaped
        // here; a raw "&" in one would start a new field.
        var post = $"id_token={Uri.EscapeDataString(providerToken.IdToken)}&providerId={Uri.EscapeDataString(providerId)}";
        if (providerToken.RawNonce.Length > 0) post += "&nonce=" + Uri.EscapeDataString(providerToken.RawNonce);
        var body = new JsonObject
        {
            ["postBody"] = post,
            ["requestUri"] = "http://127.0.0.1",
            ["returnIdpCredential"] = true,
            ["returnSecureToken"] = true,
        };
        if (linkTo != null) body["idToken"] = linkTo;
        var j = await send(HttpMethod.Post, $"{settings.AuthEndpoint}/accounts:signInWithIdp?{key}", json(body));
        return userOf(j, providerId);
    }

    public async Task DeleteAccount(string idToken) =>
        await send(HttpMethod.Post, $"{settings.AuthEndpoint}/accounts:delete?{key}", json(new JsonObject { ["idToken"] = idToken }));

    /// <summary>Asks the backend to drop the sign-in's refresh token. The project's own server does; a hosted backend refuses the call.</summary>
    public async Task SignOut(string refreshToken) =>
        await send(HttpMethod.Post, $"{settings.AuthEndpoint}/accounts:signOut?{key}", json(new JsonObject { ["refreshToken"] = refreshToken }));

    /// <summary>
    /// Leaves the given user untouched and returns a copy, which the caller must keep because the
    /// refresh token may have been replaced. The token endpoint names its fields in snake_case, so
    /// userOf cannot read this answer.
    /// </summary>
    public async Task<CloudUser> Refresh(CloudUser user)
    {
        var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", user.RefreshToken)]);
        var j = await send(HttpMethod.Post, $"{settings.TokenEndpoint}/token?{key}", form);
        if (text(j, "id_token").Length == 0) throw new CloudException("The backend's token answer holds no ID token");
        return user with
        {
            IdToken = text(j, "id_token"),
            RefreshToken = text(j, "refresh_token") is { Length: > 0 } r ? r : user.RefreshToken,
            ExpiresAt = expiry(text(j, "expires_in")),
        };
    }

    /// <summary>The account in an answer; one that names no user or token is a bad answer, not a sign-in.</summary>
    static CloudUser userOf(JsonNode? j, string provider)
    {
        // Missing or mistyped fields arrive as "" from the text helper, so the length checks below
        // cover those cases too. Email and display name may stay empty.
        var user = new CloudUser(text(j, "localId"), text(j, "idToken"), text(j, "refreshToken"), expiry(text(j, "expiresIn")), text(j, "email"), text(j, "displayName"), provider);
        if (user.Uid.Length == 0 || user.IdToken.Length == 0 || user.RefreshToken.Length == 0)
            throw new CloudException("The backend's answer names no account");
        return user;
    }

    /// <summary>
    /// Counts from now on the local clock. "1800" gives half an hour; "", "abc", "0" and "-5" all
    /// fall back to an hour.
    /// </summary>
    static DateTimeOffset expiry(string seconds) =>
        DateTimeOffset.UtcNow.AddSeconds(int.TryParse(seconds, out var s) && s > 0 ? s : 3600);

    // The realtime database: paths below its root, without ".json".

    public async Task<JsonNode?> DbGet(string path, string idToken) => await send(HttpMethod.Get, dbUrl(path, idToken), null);

    /// <summary>
    /// PATCH replaces only the children named and leaves their siblings alone. The silent option
    /// asks for an answer without the written data, which send returns as null.
    /// </summary>
    public async Task DbPatch(string path, JsonObject children, string idToken) => await send(HttpMethod.Patch, dbUrl(path, idToken) + "&print=silent", json(children));

    public async Task DbDelete(string path, string idToken) => await send(HttpMethod.Delete, dbUrl(path, idToken), null);

    /// <summary>
    /// Escapes each segment separately so that the slashes remain separators: "users/a b" becomes
    /// "users/a%20b.json".
    /// </summary>
    string dbUrl(string path, string idToken) =>
        $"{settings.DatabaseUrl.TrimEnd('/')}/{string.Join('/', path.Split('/').Select(Uri.EscapeDataString))}.json?auth={Uri.EscapeDataString(idToken)}";

    // Storage: object names like "IDs/<uid>/study_cast_id.txt".

    public async Task StorageUpload(string name, byte[] content, string idToken)
    {
        var body = new ByteArrayContent(content);
        // The charset is set as a property because the constructor accepts a bare media type only.
        body.Headers.ContentType = new MediaTypeHeaderValue("text/plain") { CharSet = "utf-8" };
        // Unlike a database path, an object name is escaped whole, slashes included:
        // "IDs/u1/a.txt" becomes "IDs%2Fu1%2Fa.txt". Download and delete do the same, where the
        // name has to stay one segment of the path.
        await send(HttpMethod.Post, $"{storageBase}/o?uploadType=media&name={Uri.EscapeDataString(name)}", body, idToken);
    }

    public async Task<byte[]> StorageDownload(string name, int maxBytes, string idToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{storageBase}/o/{Uri.EscapeDataString(name)}?alt=media");
        request.Headers.Authorization = new AuthenticationHeaderValue("Firebase", idToken);
        using var response = await transfer(request);
        if (!response.IsSuccessStatusCode) throw await errorOf(response);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // A longer body is shortened without an error: 10 bytes with a maxBytes of 4 give the
        // first 4.
        return bytes.Length > maxBytes ? bytes[..maxBytes] : bytes;
    }

    public async Task StorageDelete(string name, string idToken) =>
        await send(HttpMethod.Delete, $"{storageBase}/o/{Uri.EscapeDataString(name)}", null, idToken);

    string storageBase => $"{settings.StorageEndpoint.TrimEnd('/')}/b/{Uri.EscapeDataString(settings.Bucket)}";

    // Remote configuration.

    public async Task<Dictionary<string, string>> FetchRemoteConfig(string appInstanceId)
    {
        var j = await send(HttpMethod.Post, $"{settings.RemoteConfigEndpoint.TrimEnd('/')}/projects/{Uri.EscapeDataString(settings.ProjectId)}/namespaces/firebase:fetch?{key}",
            json(new JsonObject { ["appInstanceId"] = appInstanceId, ["appId"] = settings.ProjectId }));
        if (j is not JsonObject answer) throw new CloudException("The backend's remote configuration is not a JSON object");
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        // An answer without entries gives an empty dictionary, and values that are not strings are
        // skipped.
        if (answer["entries"] is JsonObject o)
            foreach (var (k, v) in o)
                if (v is JsonValue value && value.TryGetValue<string>(out var s)) entries[k] = s;
        return entries;
    }

    // Plumbing.

    static StringContent json(JsonNode body) => new(body.ToJsonString(), Encoding.UTF8, "application/json");

    /// <summary>
    /// Gives "" for a missing name, a null, a non-string value or a node that is no object, so
    /// callers test only the length. An expiry sent as the number 1800 also reads as "" and takes
    /// the default.
    /// </summary>
    static string text(JsonNode? j, string name) => j is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    async Task<JsonNode?> send(HttpMethod method, string url, HttpContent? body, string? storageToken = null)
    {
        using var request = new HttpRequestMessage(method, url) { Content = body };
        if (storageToken != null) request.Headers.Authorization = new AuthenticationHeaderValue("Firebase", storageToken);
        using var response = await transfer(request);
        if (!response.IsSuccessStatusCode) throw await errorOf(response);
        var answer = await response.Content.ReadAsStringAsync();
        // An empty body and the JSON literal null both come back as null, so callers must expect
        // null from a successful call.
        if (answer.Length == 0) return null;
        try { return JsonNode.Parse(answer); }
        catch (JsonException e) { throw new CloudException("The backend's answer is not JSON", (int)response.StatusCode, e); }
    }

    /// <summary>
    /// Throws only when no answer came, with status 0. An error status is returned as a response,
    /// which the caller must check and dispose.
    /// </summary>
    async Task<HttpResponseMessage> transfer(HttpRequestMessage request)
    {
        try
        {
            return await http.SendAsync(request);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or TimeoutException or Polly.Timeout.TimeoutRejectedException)
        {
            throw new CloudException("No answer from the backend: " + e.Message, 0, e);
        }
    }

    /// <summary>The account protocol nests its message, the database gives it as text; anything else is named by its status.</summary>
    static async Task<CloudException> errorOf(HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        var body = await response.Content.ReadAsStringAsync();
        string message;
        try
        {
            // {"error":{"message":"X"}} and {"error":"X"} both give "X"; an object without a
            // message gives "".
            message = JsonNode.Parse(body)?["error"] switch
            {
                JsonObject o => o["message"]?.GetValue<string>() ?? "",
                JsonValue v => v.ToString(),
                _ => "",
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Reached when the body is not JSON, such as an HTML page, or has another shape, such
            // as an array. The status then names the error, for example "HTTP 502".
            message = "";
        }
        return new CloudException(message.Length > 0 ? message : $"HTTP {status}", status);
    }

    /// <summary>
    /// Disposes the whole handler chain with the client, including a transport given to the
    /// constructor.
    /// </summary>
    public void Dispose() => http.Dispose();
}
