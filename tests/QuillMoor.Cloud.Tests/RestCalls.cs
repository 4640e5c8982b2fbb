/*
 * Wraps one HttpClient bound to a server's base address and returns each HTTP answer as a status
 * and body text, so a refusal can be asserted on as easily as a success. Account and Db build
 * their protocol's URL and hand over to Send, which does the traffic. Tests usually call SignUp
 * first and feed the session's Uid and IdToken into later calls.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace QuillMoor.Cloud.Tests;

/// <summary>Raw protocol calls against a server, for tests that check answers status by status.</summary>
public sealed class RestCalls(string baseUrl) : IDisposable
{
    readonly HttpClient http = new() { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };

    public sealed record Answer(HttpStatusCode Status, string Body)
    {
        /// <summary>
        /// An empty body gives null; other text is parsed again at each access, and text that is
        /// not JSON throws.
        /// </summary>
        public JsonNode? Json => Body.Length == 0 ? null : JsonNode.Parse(Body);
        /// <summary>The account protocol's error message, or the database protocol's error text.</summary>
        public string Error => Json?["error"] switch { JsonObject o => o["message"]!.GetValue<string>(), JsonValue v => v.GetValue<string>(), _ => "" };
    }

    public async Task<Answer> Send(HttpMethod method, string path, string? body = null, string? authorization = null, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, contentType);
        // A large body waits for the server's go-ahead, so a refusal arrives as an answer rather than a broken pipe.
        if (body?.Length > 65536) request.Headers.ExpectContinue = true;
        // Callers pass the whole header value, such as "Firebase " plus the token; null sends no
        // header.
        if (authorization != null) request.Headers.Authorization = AuthenticationHeaderValue.Parse(authorization);
        using var response = await http.SendAsync(request);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Answer> Account(string action, string body, string key = CloudServerProcess.ApiKey) =>
        Send(HttpMethod.Post, $"/identitytoolkit.googleapis.com/v1/accounts:{action}?key={key}", body);

    public sealed record Session(string Uid, string IdToken, string RefreshToken);

    public static Session SessionOf(Answer answer)
    {
        // The body serves as the assertion message, so a refused sign-in shows the server's own
        // error.
        Assert.True(answer.Status == HttpStatusCode.OK, answer.Body);
        var j = answer.Json!;
        return new Session(j["localId"]!.GetValue<string>(), j["idToken"]!.GetValue<string>(), j["refreshToken"]!.GetValue<string>());
    }

    public async Task<Session> SignUp() => SessionOf(await Account("signUp", """{"returnSecureToken":true}"""));

    /// <summary>
    /// The provider's credentials travel as a form-encoded string inside the JSON body. An idToken
    /// names the signed-in account to link the identity to; null asks for a plain sign-in.
    /// </summary>
    public Task<Answer> SignInWithIdp(string providerId, string providerToken, string? idToken = null, string? rawNonce = null) =>
        Account("signInWithIdp", new JsonObject
        {
            ["postBody"] = $"id_token={providerToken}&providerId={providerId}" + (rawNonce != null ? "&nonce=" + Uri.EscapeDataString(rawNonce) : ""),
            ["requestUri"] = "http://127.0.0.1",
            ["returnSecureToken"] = true,
            ["idToken"] = idToken,
        }.ToJsonString());

    /// <summary>
    /// An empty path asks for "/.json", the root, and an empty token still sends "auth=".
    /// </summary>
    public Task<Answer> Db(HttpMethod method, string path, string token, string? body = null) =>
        Send(method, $"/{path}.json?auth={Uri.EscapeDataString(token)}", body);

    public void Dispose() => http.Dispose();
}
