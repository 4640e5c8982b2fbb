/*
 * Runs the server inside the test process on a clock that stands still until the test advances it,
 * so limits of hours and days are crossed in no real time and checked to the second. Each test
 * starts its own server with the limits it needs, then alternates requests with clock moves, and
 * what it expects at one step depends on the time and allowance used up before it.
 */
using System.Net;

namespace QuillMoor.Cloud.Tests;

/// <summary>What the server does as its clock moves: tokens running out, sign-up allowances filling again.</summary>
public sealed class ServerClockTests
{
    /// <summary>
    /// Returns the raw answer instead of asserting success, because callers check both accepted and
    /// refused refreshes.
    /// </summary>
    static Task<RestCalls.Answer> refresh(RestCalls rest, string refreshToken) =>
        rest.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
            $"grant_type=refresh_token&refresh_token={refreshToken}", contentType: "application/x-www-form-urlencoded");

    [Fact]
    public async Task An_ID_token_stops_working_when_its_hour_is_up_on_the_servers_clock_and_a_refresh_brings_a_new_one()
    {
        await using var server = await InProcessServer.Start();
        using var rest = new RestCalls(server.BaseUrl);
        var a = await rest.SignUp();
        var key = $"users/{a.Uid}/K";
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Put, key, a.IdToken, "1")).Status);

        // At 59:00 the token still has a minute to run; the next move brings the clock to 60:31,
        // one second past the hour plus its tolerance.
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.OK, (await rest.Db(HttpMethod.Get, key, a.IdToken)).Status);
        // The hour and the 30 s allowed for clocks apart.
        server.Clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(31));
        Assert.Equal(HttpStatusCode.Unauthorized, (await rest.Db(HttpMethod.Get, key, a.IdToken)).Status);

        var refreshed = await refresh(rest, a.RefreshToken);
        Assert.True(refreshed.Status == HttpStatusCode.OK, refreshed.Body);
        Assert.Equal("1", (await rest.Db(HttpMethod.Get, key, refreshed.Json!["id_token"]!.GetValue<string>())).Body);
    }

    [Fact]
    public async Task A_refresh_token_lasts_its_days_unused_and_each_use_hands_out_one_that_lasts_as_long_again()
    {
        await using var server = await InProcessServer.Start("--Cloud:RefreshTokenDays=30");
        using var rest = new RestCalls(server.BaseUrl);
        var token = (await rest.SignUp()).RefreshToken;
        for (var month = 0; month < 3; month++)
        {
            // Each step stops a day short of the 30, but three make 87 days, so the loop passes
            // only if every refresh starts a new term and the newest token is carried on.
            server.Clock.Advance(TimeSpan.FromDays(29));
            var answer = await refresh(rest, token);
            Assert.True(answer.Status == HttpStatusCode.OK, $"month {month}: {answer.Body}");
            token = answer.Json!["refresh_token"]!.GetValue<string>();
        }
        server.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1));
        Assert.Equal("INVALID_REFRESH_TOKEN", (await refresh(rest, token)).Error);
    }

    [Fact]
    public async Task An_account_past_its_write_budget_is_asked_to_wait_while_other_accounts_write_on()
    {
        await using var server = await InProcessServer.Start("--Cloud:WriteValuesBurst=2000", "--Cloud:WriteValuesPerMinute=600");
        using var rest = new RestCalls(server.BaseUrl);
        var a = await rest.SignUp();
        var b = await rest.SignUp();
        // These 2000 values cost exactly the whole burst, and as the clock stands still nothing
        // refills before the single value that follows is refused.
        var many = "{" + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"\"v{i}\":{i}")) + "}";
        async Task<HttpStatusCode> put(RestCalls.Session who, string key, string body) => (await rest.Db(HttpMethod.Put, $"users/{who.Uid}/{key}", who.IdToken, body)).Status;

        Assert.Equal(HttpStatusCode.OK, await put(a, "Bulk", many));
        var refused = await rest.Db(HttpMethod.Put, $"users/{a.Uid}/K", a.IdToken, "1");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.StartsWith("too_many_writes", refused.Error, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, await put(b, "Bulk", many));

        // Ten values a second come back, not the burst.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await put(a, "K", "{" + string.Join(",", Enumerable.Range(0, 10).Select(i => $"\"k{i}\":{i}")) + "}"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await put(a, "L", "1"));
        // At 600 values a minute a full burst of 2000 is back after 200 s, so an hour is ample.
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(HttpStatusCode.OK, await put(a, "Bulk", many));
    }

    [Fact]
    public async Task An_addresss_sign_up_allowance_refills_at_the_steady_rate_up_to_the_burst()
    {
        await using var server = await InProcessServer.Start("--Cloud:SignUpBurst=3", "--Cloud:SignUpsPerMinute=2");
        using var rest = new RestCalls(server.BaseUrl);
        // Counts accepted sign-ups; a refusal must carry the rate-limit error, so any other
        // failure fails the test instead of passing for a refusal.
        async Task<int> signUps(int tries)
        {
            var accepted = 0;
            for (var i = 0; i < tries; i++)
            {
                var answer = await rest.Account("signUp", "{}");
                if (answer.Status == HttpStatusCode.OK) accepted++;
                else Assert.Equal("TOO_MANY_ATTEMPTS_TRY_LATER", answer.Error);
            }
            return accepted;
        }

        Assert.Equal(3, await signUps(5));
        // Two a minute is one every 30 s: 29 s is not yet enough, and the two refused tries must
        // not use up the part already gained, since one more second completes it.
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(0, await signUps(2));
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, await signUps(2));
        // An hour away fills the bucket once, not with the hour's thirty.
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(3, await signUps(6));
    }
}
