using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using QuillMoor.Cloud.Tests;

namespace QuillMoor.LoadTest;

/// <summary>One player's account on one server and the calls the game makes with it.</summary>
public sealed class Player(string baseUrl)
{
    // First-grade letters: a player's star keys are made from these.
    const string letters = "一右雨円王音下火花貝学気九休玉金空月犬見五口校左三山子四糸字耳七車手十出女小上森人水正生青夕石赤千川先早草足村大男竹中虫町天田土二日入年白八百文木本名目立力林六";

    public string BaseUrl { get; set; } = baseUrl;
    public string Uid { get; private set; } = "";
    public string IdToken { get; private set; } = "";
    public string RefreshToken { get; private set; } = "";
    readonly Random random = new();

    static HttpRequestMessage post(string url, string json) =>
        new(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    public static HttpRequestMessage SignUpRequest(string baseUrl) =>
        post($"{baseUrl}/identitytoolkit.googleapis.com/v1/accounts:signUp?key={CloudServerProcess.ApiKey}", """{"returnSecureToken":true}""");

    /// <summary>Anonymous sign-up; false when the server refused or did not answer.</summary>
    public async Task<bool> SignUp(HttpClient http, Recorder recorder, CancellationToken cancel)
    {
        var answer = await recorder.Send(http, SignUpRequest(BaseUrl), cancel);
        if (answer == null) return false;
        var j = JsonNode.Parse(answer.Value.Body)!;
        Uid = (string)j["localId"]!;
        IdToken = (string)j["idToken"]!;
        RefreshToken = (string)j["refreshToken"]!;
        return true;
    }

    /// <summary>The game's sign-in at start: a fresh ID token for the kept refresh token (which the server may replace).</summary>
    public async Task SignIn(HttpClient http, Recorder recorder, CancellationToken cancel)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"{BaseUrl}/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}")
        {
            Content = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", RefreshToken)]),
        };
        var answer = await recorder.Send(http, request, cancel);
        if (answer == null) return;
        var j = JsonNode.Parse(answer.Value.Body)!;
        IdToken = (string)j["id_token"]!;
        RefreshToken = (string)j["refresh_token"]!;
    }

    string treeUrl(string relative) => $"{BaseUrl}/users/{Uid}{relative}.json?auth={Uri.EscapeDataString(IdToken)}";

    public Task Get(HttpClient http, Recorder recorder, string relative, CancellationToken cancel) =>
        recorder.Send(http, new HttpRequestMessage(HttpMethod.Get, treeUrl(relative)), cancel);

    public HttpRequestMessage PutRequest(string relative, string json) =>
        new(HttpMethod.Put, treeUrl(relative) + "&print=silent") { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    /// <summary>A batch as the game sends it while playing: a few letters' stars and the sync mark.</summary>
    public Task Patch(HttpClient http, Recorder recorder, CancellationToken cancel)
    {
        var update = new JsonObject();
        for (var i = 0; i < 5; i++) update[$"P_1{letters[random.Next(letters.Length)]}_STARS"] = random.Next(6);
        update["sync/date"] = DateTime.UtcNow.ToString("yyyy_MM_dd_HH_mm_ss");
        var request = new HttpRequestMessage(HttpMethod.Patch, treeUrl("") + "&print=silent")
        {
            Content = new StringContent(update.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        return recorder.Send(http, request, cancel, HttpStatusCode.NoContent);
    }
}
