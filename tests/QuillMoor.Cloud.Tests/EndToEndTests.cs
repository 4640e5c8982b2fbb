/*
 * Runs the game's cloud code on headless devices against real server processes, and against one
 * that answers garbage, to check accounts, synced progress, tokens and remote configuration. A
 * GameClient stands for one device, and one made with restartOf carries on from an earlier client
 * whose host was disposed first. The shared provider's NextSubject decides who signs in next, so a
 * test sets it before the sign-in it is meant for. Calls to the backend finish while the test
 * steps frames, which is why results are awaited with StepUntil or SettleWrites before they are
 * checked. LogCapture shows what leaves no other trace, such as a download that did not happen.
 */
using System.Net;
using QuillMoor.Engine;
using QuillMoor.Progress;
using QuillMoor.Services;

namespace QuillMoor.Cloud.Tests;

/// <summary>The game's real cloud code against a real server process, through the test provider's sign-in.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class EndToEndTests(CloudServers servers)
{
    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task Progress_follows_a_Google_identity_to_a_second_device_and_sign_out_with_deletion_removes_it(string backend)
    {
        var server = servers[backend];
        servers.Provider.NextSubject = "parent-" + Guid.NewGuid().ToString("N");
        using var rest = new RestCalls(server.BaseUrl);

        using var first = new GameClient(server.BaseUrl, servers.Provider);
        first.SignInAnonymously();
        var anonymousUid = first.Auth.GetUid();
        for (var i = 0; i < 3; i++) first.Settings.IncrementNumKanjiStars("日");
        first.Settings.AddTotalStars(7);
        first.Settings.SetActifePenType("FUDE_GOLD");
        first.Settings.SetPenDialogEverUsed();

        Assert.True(first.SignInWithGoogle());
        // The identity is new to the server, so signing in attaches it to the anonymous account,
        // and the uid with its progress stays.
        Assert.Equal(anonymousUid, first.Auth.GetUid());
        Assert.Equal(SignInWithIdType.Google, first.Auth.GetSignInWithIdType());
        Assert.Equal("parent@example.test", first.Auth.GetEmail());
        // Changes are sent after the calls that made them, so the tree may be read only once the
        // writes have settled.
        first.SettleWrites();
        var tree = (await rest.Db(HttpMethod.Get, $"users/{anonymousUid}", first.Cloud.Session!.User!.IdToken)).Json!;
        Assert.Equal(3, (int)tree["P_1日_STARS"]!);
        // The total is a count of its own: the three kanji stars above do not add to it, so it
        // holds just the 7.
        Assert.Equal(7, (int)tree["P_1_TOTAL_STARS"]!);
        Assert.Equal("FUDE_GOLD", (string)tree["P_1ACTIVE_PEN_TYPE"]!);
        // The device keeps the same mark that it wrote to the tree; comparing the two is how a
        // later start can tell whether its cache is current.
        Assert.Equal(first.Store.GetString(FirebaseDatabaseManager.DIRTY_FLAG_DATE_KEY), (string)tree["sync"]!["date"]!);

        using var second = new GameClient(server.BaseUrl, servers.Provider);
        second.SignInAnonymously();
        Assert.NotEqual(anonymousUid, second.Auth.GetUid());
        Assert.True(second.SignInWithGoogle());
        // Here the identity already has an account, so the device leaves its own anonymous uid for
        // the first device's, and the progress checked below comes down with it.
        Assert.Equal(anonymousUid, second.Auth.GetUid());
        Assert.Equal(3, second.Settings.GetCurrentPlayersNumKanjiStars("日"));
        Assert.Equal(7, second.Settings.GetTotalStars());
        Assert.True(second.Settings.HasPenDialogEverUsed());
        Assert.Equal("FUDE_GOLD", second.Store.GetString(CloudCache.CacheKey("P_1ACTIVE_PEN_TYPE")));

        // Played on the second device: the first sees it at its next start's sync check.
        second.Settings.IncrementNumKanjiStars("日");
        second.SettleWrites();

        // Read before the sign-out, after which the session belongs to another user; it is needed
        // below to show that the server no longer accepts it.
        var oldToken = second.Cloud.Session!.User!.IdToken;
        // Null until one of the handlers has run, so the wait ends on failure too and the
        // assertion then tells which it was.
        bool? signedOut = null;
        second.Auth.OnAnonymousSignInSucceededHandler = () => signedOut = true;
        second.Auth.OnAnonymousSignInFailedHandler = () => signedOut = false;
        second.Cloud.Database.CloudDeleteAll();
        second.Auth.SignOut(true);
        second.StepUntil(() => signedOut != null, "the sign-out");
        Assert.True(signedOut);
        Assert.NotEqual(anonymousUid, second.Auth.GetUid());
        Assert.False(second.Auth.IsSignedInWithId());
        Assert.Equal(0, second.Settings.GetCurrentPlayersNumKanjiStars("日"));
        // The token was issued before the deletion, yet it is refused now, because its account is
        // gone.
        Assert.Equal(HttpStatusCode.Unauthorized, (await rest.Db(HttpMethod.Get, $"users/{anonymousUid}", oldToken)).Status);
        // The same subject signs in once more, directly over REST. It gets a new uid with an empty
        // tree, which shows that the deletion also released the identity.
        var again = RestCalls.SessionOf(await rest.SignInWithIdp("google.com", servers.Provider.MintIdToken(servers.Provider.NextSubject, "e", TestOpenIdProvider.GoogleClient)));
        Assert.NotEqual(anonymousUid, again.Uid);
        Assert.Equal("null", (await rest.Db(HttpMethod.Get, $"users/{again.Uid}", again.IdToken)).Body);
    }

    [Fact]
    public void A_restart_with_a_current_cache_downloads_nothing_and_a_burst_of_writes_makes_one_mark()
    {
        var server = servers["sqlite"];
        servers.Provider.NextSubject = "burst-" + Guid.NewGuid().ToString("N");
        using var device = new GameClient(server.BaseUrl, servers.Provider);
        device.SignInAnonymously();
        Assert.True(device.SignInWithGoogle());
        device.SettleWrites();
        // Marks are stamped to the second of the wall clock; game time runs ahead of it here.
        Thread.Sleep(1100);

        // A set, so that a mark seen in many frames counts once.
        var marks = new HashSet<string>();
        for (var i = 0; i < 10; i++)
        {
            device.Settings.SetKanjiWeakScore("月", i % 4);
            device.Host.Step();
        }
        // With 2 ms of sleep each, the 150 frames span at least 300 ms of real time, so marks that
        // come and go between the burst and the settling are caught as well.
        for (var frame = 0; frame < 150; frame++)
        {
            device.Host.Step();
            Thread.Sleep(2);
            marks.Add(device.Store.GetString(FirebaseDatabaseManager.DIRTY_FLAG_DATE_KEY));
        }
        device.SettleWrites();
        marks.Add(device.Store.GetString(FirebaseDatabaseManager.DIRTY_FLAG_DATE_KEY));
        // One is the mark from before the burst, seen until the new one replaces it; the other is
        // the single mark made for all ten writes. Without the pause above, both could carry the
        // same second and count as one.
        Assert.Equal(2, marks.Count);

        using var logged = new LogCapture();
        // Stands in for a restart: it runs the sync check again on the same device.
        device.Auth.trySignIn();
        device.StepUntil(() => logged.Contains("User data updated flag loaded"), "the sync check");
        // Gives a download time to begin, if the check were to start one; asserting at once could
        // pass too early.
        device.StepSeconds(0.5f);
        Assert.DoesNotContain(logged.Lines, l => l.StartsWith("Downloading user data", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_keeps_the_identity_account_refreshes_its_token_and_finds_the_cache_current()
    {
        var server = servers["postgres"];
        servers.Provider.NextSubject = "restart-" + Guid.NewGuid().ToString("N");
        using var first = new GameClient(server.BaseUrl, servers.Provider);
        first.SignInAnonymously();
        first.Settings.IncrementNumKanjiStars("木");
        Assert.True(first.SignInWithGoogle());
        first.SettleWrites();
        var uid = first.Auth.GetUid();
        first.Host.Dispose();

        using var logged = new LogCapture();
        using var again = new GameClient(server.BaseUrl, servers.Provider, restartOf: first);
        // Waits for either outcome, so that a failed registration is reported with the whole log
        // instead of as a timeout.
        again.StepUntil(() => logged.Contains("User data updated flag loaded") || logged.Contains("Failed to register"), "the sync check at start");
        Assert.False(logged.Contains("Failed to register"), string.Join("\n", logged.Lines));
        again.StepSeconds(0.5f);
        Assert.Equal(uid, again.Auth.GetUid());
        Assert.True(again.Auth.IsSignedInWithId());
        // Neither line may appear: a download would mean that the cache was taken for stale, an
        // anonymous sign-in that the kept account was lost.
        Assert.DoesNotContain(logged.Lines, l => l.StartsWith("Downloading user data", StringComparison.Ordinal) || l.Contains("signed in anonymously", StringComparison.Ordinal));
        Assert.Equal(1, again.Settings.GetCurrentPlayersNumKanjiStars("木"));
        // The restored account writes with a refreshed token.
        again.Settings.IncrementNumKanjiStars("木");
        again.SettleWrites();
        Assert.Equal(0, again.Cloud.Database.Writer!.PendingCount);
    }

    [Fact]
    public void Apple_sign_in_returns_through_the_servers_redirect_and_the_deep_link()
    {
        var server = servers["sqlite"];
        servers.Provider.NextSubject = "apple-" + Guid.NewGuid().ToString("N");
        servers.Provider.NextEmail = "apple@example.test";
        using var device = new GameClient(server.BaseUrl, servers.Provider);
        device.SignInAnonymously();
        var succeeded = false;
        device.Auth.OnSignInWithIdSucceededHandler = () => succeeded = true;
        device.Auth.SignInWithApple();
        device.StepUntil(() => succeeded, "the Apple sign-in");
        Assert.Equal(SignInWithIdType.Apple, device.Auth.GetSignInWithIdType());
        Assert.Equal("apple@example.test", device.Auth.GetEmail());
        // With form_post the provider posts its answer to the server, which passes it on to the
        // game as a deep link. The nonce ties the token to this one request.
        Assert.Contains(device.Browser.Opened, u => u.Contains("response_mode=form_post", StringComparison.Ordinal) && u.Contains("nonce=", StringComparison.Ordinal));
        // A link answering no sign-in of this run is taken and ignored.
        Assert.True(device.Cloud.Apple!.TryHandleDeepLink("quillmoor://auth?state=stale-state-123&id_token=x"));
        // The result tells whether the link was an answer to a sign-in, not whether a sign-in
        // succeeded; this one has no auth part and is left alone.
        Assert.False(device.Cloud.Apple.TryHandleDeepLink("quillmoor://?key=abc"));
    }

    [Fact]
    public void An_Apple_token_caught_from_one_sign_in_and_slipped_into_another_is_refused()
    {
        var server = servers["sqlite"];
        servers.Provider.NextSubject = "apple-victim-" + Guid.NewGuid().ToString("N");
        using var victim = new GameClient(server.BaseUrl, servers.Provider);
        var caught = "";
        // OnTheWay sees the link before the game does and returns the one to deliver. The
        // assignment yields the link itself, so this sign-in goes on undisturbed.
        victim.Browser.OnTheWay = link => caught = link;
        victim.SignInAnonymously();
        var victimDone = false;
        victim.Auth.OnSignInWithIdSucceededHandler = () => victimDone = true;
        victim.Auth.SignInWithApple();
        victim.StepUntil(() => victimDone, "the victim's Apple sign-in");
        var caughtToken = System.Web.HttpUtility.ParseQueryString(new Uri(caught).Query)["id_token"]!;

        // The attacker begins a sign-in of its own and answers it with the caught token under its own state.
        servers.Provider.NextSubject = "apple-attacker-" + Guid.NewGuid().ToString("N");
        using var attacker = new GameClient(server.BaseUrl, servers.Provider);
        attacker.Browser.OnTheWay = link =>
        {
            // Keeping the state of the running sign-in lets the answer pass as its own, so that
            // only the nonce inside the token is left to give it away.
            var state = System.Web.HttpUtility.ParseQueryString(new Uri(link).Query)["state"]!;
            return $"quillmoor://auth?state={state}&id_token={Uri.EscapeDataString(caughtToken)}";
        };
        attacker.SignInAnonymously();
        var ownUid = attacker.Auth.GetUid();
        bool? result = null;
        attacker.Auth.OnSignInWithIdSucceededHandler = () => result = true;
        attacker.Auth.OnSignInWithIdFailedHandler = () => result = false;
        using var logged = new LogCapture();
        attacker.Auth.SignInWithApple();
        attacker.StepUntil(() => result != null, "the replayed sign-in");
        Assert.False(result);
        Assert.Contains(logged.Lines, l => l.StartsWith("SignInWithCredentialAsync Faulted: MISSING_OR_INVALID_NONCE", StringComparison.Ordinal));
        // A refused sign-in leaves the device on the anonymous account it had before.
        Assert.Equal(ownUid, attacker.Auth.GetUid());
        Assert.NotEqual(victim.Auth.GetUid(), attacker.Auth.GetUid());
        Assert.False(attacker.Auth.IsSignedInWithId());
    }

    [Theory]
    [MemberData(nameof(CloudServers.Backends), MemberType = typeof(CloudServers))]
    public async Task The_game_keeps_each_refresh_token_the_server_hands_back_and_signing_out_drops_it(string backend)
    {
        var server = servers[backend];
        using var rest = new RestCalls(server.BaseUrl);
        using var first = new GameClient(server.BaseUrl, servers.Provider);
        first.SignInAnonymously();
        var uid = first.Auth.GetUid();
        var given = first.Cloud.Session!.User!.RefreshToken;

        // Each start refreshes with the token the last one kept, and keeps the one it gets back.
        first.Host.Dispose();
        using var second = new GameClient(server.BaseUrl, servers.Provider, restartOf: first);
        await second.Cloud.Session!.Fresh();
        var rotated = second.Cloud.Session.User!.RefreshToken;
        Assert.NotEqual(given, rotated);
        second.Host.Dispose();
        using var third = new GameClient(server.BaseUrl, servers.Provider, restartOf: second);
        await third.Cloud.Session!.Fresh();
        Assert.Equal(uid, third.Auth.GetUid());
        // Had the second start not kept its token, the third would have used the first one again, and it would live on.
        Assert.Equal("INVALID_REFRESH_TOKEN", (await refresh(rest, given)).Error);

        third.SignInAnonymously();
        // Read before signing out, since the session afterwards holds the new account's token.
        var leaving = third.Cloud.Session.User!.RefreshToken;
        third.Auth.SignOut(false);
        // Both conditions are needed: a changed uid alone could also mean that nobody is signed in
        // yet.
        third.StepUntil(() => third.Auth.IsSignedIn() && third.Auth.GetUid() != uid, "the fresh anonymous sign-in after signing out");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The new account may be there before the server has dropped the old token, so the test
        // asks repeatedly, for at most ten seconds, and steps the game in between.
        while ((await refresh(rest, leaving)).Status == HttpStatusCode.OK)
        {
            Assert.True(DateTime.UtcNow < deadline, "the signed-out refresh token still works");
            third.StepSeconds(0.1f);
        }
    }

    /// <summary>
    /// Calls the token endpoint directly, past the game's session, so that a token can be tried
    /// without changing the one a device keeps.
    /// </summary>
    static Task<RestCalls.Answer> refresh(RestCalls rest, string refreshToken) =>
        rest.Send(HttpMethod.Post, $"/securetoken.googleapis.com/v1/token?key={CloudServerProcess.ApiKey}",
            $"grant_type=refresh_token&refresh_token={refreshToken}", contentType: "application/x-www-form-urlencoded");
}

/// <summary>The star-restoration table comes from the server's remote configuration.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class RemoteConfigTests(CloudServers servers)
{
    [Fact]
    public void A_restoration_code_from_the_remote_configuration_gives_back_stars_once()
    {
        // Needs a server of its own, as the codes are among its start settings. Entry 01 has kanji
        // but an empty key, and is expected to be missing from the table.
        using var server = new CloudServerProcess([
            "--Cloud:RemoteConfig:SecretRestorationKey02=HANA2026", "--Cloud:RemoteConfig:SecretRestorationKanjis02=日3月",
            "--Cloud:RemoteConfig:SecretRestorationKey01=", "--Cloud:RemoteConfig:SecretRestorationKanjis01=火"]);
        using var device = new GameClient(server.BaseUrl, servers.Provider);
        Assert.Empty(device.Cloud.RemoteConfig.RestorationTable());
        device.StepUntil(() => device.Cloud.RemoteConfig.IsFetchedInThisRun, "the remote configuration");
        Assert.Equal([("HANA2026", "日3月")], device.Cloud.RemoteConfig.RestorationTable().ToList());
        var restoration = new StarRestoration(device.Settings);
        Assert.True(restoration.Run("HANA2026", device.Cloud.RemoteConfig.RestorationTable()));
        // A digit after a kanji is its number of stars, and a kanji without one gets 5: "日3月"
        // gives 3 and 5, together 8.
        Assert.Equal((3, 5, 8), (device.Settings.GetCurrentPlayersNumKanjiStars("日"), device.Settings.GetCurrentPlayersNumKanjiStars("月"), device.Settings.GetTotalStars()));
        Assert.False(restoration.Run("HANA2026", device.Cloud.RemoteConfig.RestorationTable()));
    }

    [Fact]
    public void A_published_change_arrives_after_the_interval_or_on_coming_back_and_a_failed_refresh_keeps_what_was_fetched()
    {
        static string[] published(string code) => ["--Cloud:RemoteConfig:SecretRestorationKey01=" + code, "--Cloud:RemoteConfig:SecretRestorationKanjis01=山2"];
        using var server = new CloudServerProcess(published("FIRST"));
        // Stands still unless the test advances it, so the fetch interval runs out exactly when
        // the test says so, however long the steps take.
        var clock = new FixedClock(DateTime.UtcNow);
        using var device = new GameClient(server.BaseUrl, servers.Provider, clock: clock);
        var config = device.Cloud.RemoteConfig;
        // The code in the table's first row, or an empty text while the table has none.
        string code() => config.RestorationTable().Select(r => r.Code).FirstOrDefault() ?? "";
        device.StepUntil(() => config.IsFetchedInThisRun, "the first fetch");
        Assert.Equal("FIRST", code());

        using var logged = new LogCapture();
        // The capture begins after the first fetch, so only later refreshes are counted, failed
        // ones included.
        int fetches() => logged.Lines.Count(l => l.StartsWith("Remote configuration", StringComparison.Ordinal));
        server.Restart(published("SECOND"));
        // One minute short of the interval: the server already offers SECOND, but the game must
        // not have asked for it.
        clock.Advance(config.MinimumFetchInterval - TimeSpan.FromMinutes(1));
        device.StepSeconds(0.5f);
        Assert.Equal((0, "FIRST"), (fetches(), code()));
        // Makes the interval exactly full, which is enough for a refresh to be due.
        clock.Advance(TimeSpan.FromMinutes(1));
        device.StepUntil(() => code() == "SECOND", "the refresh once the interval is over");

        // Nothing is fetched in the background, however long; coming back fetches at once.
        device.Host.Scene.SetApplicationPaused(true);
        // Stopped while the game is paused, so that the fetch on coming back is bound to fail.
        server.Kill();
        clock.Advance(TimeSpan.FromHours(5));
        device.StepSeconds(0.5f);
        Assert.Equal(1, fetches());
        device.Host.Scene.SetApplicationPaused(false);
        device.StepUntil(() => logged.Contains("Remote configuration could not be refreshed; the values fetched before hold"), "the refresh on coming back");
        Assert.Equal("SECOND", code());

        // A failed fetch is tried again sooner than a good one.
        server.Restart(published("THIRD"));
        // The server is up again, but the game's clock has not moved since the failure, so no
        // retry is due yet.
        device.StepSeconds(0.5f);
        Assert.Equal("SECOND", code());
        clock.Advance(config.RetryAfterFailure);
        device.StepUntil(() => code() == "THIRD", "the retry after the failure");
        Assert.True(config.RetryAfterFailure < config.MinimumFetchInterval);
    }
}

/// <summary>A backend that answers garbage: each call fails with a clear line in the log, and the game plays on locally.</summary>
[Collection(CloudServersCollection.Name)]
public sealed class GarbageAnswerTests(CloudServers servers)
{
    /// <summary>
    /// A complete sign-in answer, for the test that has to get past the sign-in before it meets bad
    /// data.
    /// </summary>
    const string account = "{\"localId\":\"u-1\",\"idToken\":\"t\",\"refreshToken\":\"r\",\"expiresIn\":\"3600\"}";

    /// <summary>
    /// Each row holds a name for messages, the status, the body and the error expected in the log.
    /// A bad status is reported as such whatever the body, and fields of the wrong type count as
    /// missing.
    /// </summary>
    public static IEnumerable<object[]> Answers =>
    [
        ["an HTML page", 200, "<html><body>Maintenance</body></html>", "The backend's answer is not JSON"],
        ["an error page", 502, "<html>Bad gateway</html>", "HTTP 502"],
        ["a JSON array", 200, "[1,2]", "The backend's answer names no account"],
        ["an empty object", 200, "{}", "The backend's answer names no account"],
        ["numbers for texts", 200, "{\"localId\":5,\"idToken\":[1]}", "The backend's answer names no account"],
    ];

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Sign_in_and_remote_configuration_fail_cleanly_and_play_goes_on(string what, int status, string body, string expected)
    {
        await using var garbage = new GarbageServer { Answer = _ => (status, body) };
        using var logged = new LogCapture();
        using var device = new GameClient(garbage.BaseUrl, servers.Provider);
        // Six seconds of game time are enough for a failed sign-in to be tried again, hence the
        // two or more equal log lines expected below.
        device.StepSeconds(6f);
        Assert.False(device.Auth.IsSignedIn(), what);
        Assert.True(logged.Lines.Count(l => l == "SignInAnonymouslyAsync encountered an error: " + expected) >= 2, what + ": " + string.Join("\n", logged.Lines));
        Assert.Empty(device.Cloud.RemoteConfig.RestorationTable());
        // Without any account the star still counts, because progress is kept on the device first.
        device.Settings.IncrementNumKanjiStars("森");
        Assert.Equal(1, device.Settings.GetCurrentPlayersNumKanjiStars("森"));
    }

    [Fact]
    public async Task A_sync_node_or_tree_that_is_no_object_is_reported_and_the_cache_stays()
    {
        // Sign-in calls get a usable account and all other paths the number 5, which is valid JSON
        // but not an object, so parsing succeeds and the check on its kind has to catch it.
        await using var garbage = new GarbageServer
        {
            Answer = path => path.Contains("identitytoolkit", StringComparison.Ordinal) ? (200, account) : (200, "5"),
        };
        using var logged = new LogCapture();
        using var device = new GameClient(garbage.BaseUrl, servers.Provider);
        device.SignInAnonymously();
        // The mark and the star count are planted by hand, so the device has a cache that the bad
        // download could spoil.
        device.Store.SetString(FirebaseDatabaseManager.DIRTY_FLAG_DATE_KEY, "2024_03_05_17_30_09");
        device.Store.SetInt(CloudCache.CacheKey("P_1森_STARS"), 2);
        device.Cloud.Database.StartUserDataSync(null);
        device.StepUntil(() => logged.Contains("Data not found"), "the download of the bad tree");
        Assert.Contains(logged.Lines, l => l.StartsWith("Remote configuration could not be fetched; the defaults hold: The backend's remote configuration is not a JSON object", StringComparison.Ordinal));
        Assert.Equal(2, device.Store.GetInt(CloudCache.CacheKey("P_1森_STARS")));
    }
}

/// <summary>The log lines written while it lives, in the flow of the test that made it.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Also serves as the lock, since lines may be logged on other threads than the one that reads
    /// them.
    /// </summary>
    readonly List<string> lines = new();
    readonly IDisposable sink;

    public LogCapture() => sink = Log.AddSink((_, message) => { lock (lines) lines.Add(message); });

    /// <summary>
    /// Returns a copy, so a caller can go through it while further lines arrive; each read copies
    /// anew.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }
    public bool Contains(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));
    /// <summary>
    /// Ends the capture only; the lines collected so far can still be read.
    /// </summary>
    public void Dispose() => sink.Dispose();
}
