/*
 * Follows a deep link from the command line or a second game process to the handler that consumes
 * it. The inbox queues delivered links until a handler is set and Poll is called. The
 * single-instance guard decides which start is primary and passes a later start's link to the
 * primary's delivery callback. The tests join the two by giving the inbox's Deliver to the guard,
 * with sockets kept in temporary folders.
 */
using QuillMoor.App;
using QuillMoor.Engine;
using QuillMoor.Services;

namespace QuillMoor.Tests.Engine.Platform;

public class DeepLinkTests
{
    /// <summary>
    /// A link may follow its option or stand bare after other options; without one the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--deep-link", "quillmoor://?key=abc" }, "quillmoor://?key=abc")]
    [InlineData(new[] { "--scene", "main", "quillmoor://?key=abc" }, "quillmoor://?key=abc")]
    [InlineData(new[] { "--screenshot", "out.png" }, null)]
    public void TheCommandLineMayCarryALink(string[] args, string? expected) =>
        Assert.Equal(expected, AppOptions.Parse(args, out _)!.DeepLink);

    [Fact]
    public void ADeepLinkOptionWithoutAValueIsAnError()
    {
        Assert.Null(AppOptions.Parse(["--deep-link"], out var error));
        Assert.Contains("--deep-link needs a value", error);
    }

    [Fact]
    public void LinksWaitForAHandlerAndMalformedOnesAreDropped()
    {
        var inbox = new DeepLinkInbox();
        inbox.Deliver("quillmoor://?key=1");
        // With no handler set, Poll leaves the link pending instead of losing it.
        inbox.Poll();
        Assert.Equal(1, inbox.PendingCount);

        using var log = new LogCapture();
        // One character over the limit is dropped, and so is the next link for its control
        // character, which makes two log entries.
        inbox.Deliver(new string('x', DeepLinkInbox.MaxLength + 1));
        inbox.Deliver("quillmoor://?key=\u0007bell");
        Assert.Equal(2, log.Count("Deep link dropped"));

        var got = new List<string>();
        inbox.Handler = got.Add;
        // The space and line break around this link are trimmed. A line break is itself a control
        // character, so trimming has to come before that check.
        inbox.Deliver(" quillmoor://?key=2\n");
        inbox.Poll();
        // The link that waited for the handler comes out ahead of the newer one.
        Assert.Equal(["quillmoor://?key=1", "quillmoor://?key=2"], got);
    }

    [Fact]
    public void ASecondInstanceHandsItsLinkToTheFirst()
    {
        var dir = Directory.CreateTempSubdirectory("qm-inst-");
        var socket = Path.Combine(dir.FullName, "i.sock");
        try
        {
            var inbox = new DeepLinkInbox();
            using var first = SingleInstance.Start(socket, "", inbox.Deliver);
            Assert.True(first.IsPrimary);
            using (var second = SingleInstance.Start(socket, "quillmoor://?key=from-second", _ => { }))
                Assert.False(second.IsPrimary);

            var got = new List<string>();
            inbox.Handler = got.Add;
            // The link crosses the socket at a moment the test cannot know, so it polls up to 200
            // times, 10 ms apart, for about two seconds.
            for (int i = 0; i < 200 && got.Count == 0; i++) { Thread.Sleep(10); inbox.Poll(); }
            Assert.Equal(["quillmoor://?key=from-second"], got);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ASocketPathTooLongForTheSystemStillLetsTheGameStart()
    {
        var dir = Directory.CreateTempSubdirectory("qm-inst-");
        try
        {
            // A Unix socket path is limited to roughly a hundred bytes, which this 120-character
            // folder name alone exceeds.
            var deep = Path.Combine(dir.FullName, new string('d', 120));
            Directory.CreateDirectory(deep);
            using var log = new LogCapture();
            using var instance = SingleInstance.Start(Path.Combine(deep, "instance.sock"), "", _ => { });
            // Without a socket the start still counts as primary, so the player gets a game, only
            // without link passing.
            Assert.True(instance.IsPrimary);
            Assert.True(log.Contains("running without it"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ASocketLeftByACrashedInstanceIsTakenOver()
    {
        var dir = Directory.CreateTempSubdirectory("qm-inst-");
        var socket = Path.Combine(dir.FullName, "i.sock");
        try
        {
            // A file at the socket's path that nobody answers on, as a killed instance leaves it.
            File.WriteAllText(socket, "");
            using var instance = SingleInstance.Start(socket, "", _ => { });
            Assert.True(instance.IsPrimary);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Starts_on_one_data_folder_exclude_each_other_and_other_folders_do_not()
    {
        var dir = Directory.CreateTempSubdirectory("qm-inst-");
        try
        {
            var inbox = new DeepLinkInbox();
            var shared = SingleInstance.SocketPathFor(Path.Combine(dir.FullName, "a"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "a"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "b"));
            // This instance is disposed by hand further down and again at the end of the scope, so
            // Dispose must tolerate a second call.
            using var first = SingleInstance.Start(shared, "", inbox.Deliver);
            using (var other = SingleInstance.Start(SingleInstance.SocketPathFor(Path.Combine(dir.FullName, "b")), "", _ => { }))
                Assert.True(other.IsPrimary);
            // A socket file removed under the running game must not let a second one in.
            File.Delete(shared);
            // The refusal cannot rest on the socket file, which is gone by now; something else
            // must still mark the folder as taken.
            using (var second = SingleInstance.Start(shared, "quillmoor://?key=late", _ => { }))
                Assert.False(second.IsPrimary);
            Assert.True(first.IsPrimary);

            // Once the first has ended, the next start runs.
            first.Dispose();
            using var next = SingleInstance.Start(shared, "", _ => { });
            Assert.True(next.IsPrimary);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_flood_of_links_keeps_a_bounded_inbox_and_only_links_are_queued()
    {
        var inbox = new DeepLinkInbox();
        using var log = new LogCapture();
        // Each string lacks part of the scheme, colon and two slashes that begin a link: the third
        // has no scheme, the second no slashes, the last no colon.
        foreach (var notALink in new[] { "hello", "quillmoor:?key=1", "://?key=1", "-x", "quillmoor//?key=1" }) inbox.Deliver(notALink);
        Assert.Equal(0, inbox.PendingCount);
        for (int i = 0; i < 10_000; i++) inbox.Deliver($"quillmoor://?key={i}");
        Assert.Equal(DeepLinkInbox.MaxPending, inbox.PendingCount);
        var got = new List<string>();
        inbox.Handler = got.Add;
        inbox.Poll();
        // Key 0 is still first, so a full inbox turns away newcomers rather than pushing out the
        // oldest.
        Assert.Equal("quillmoor://?key=0", got[0]);
        inbox.Deliver("quillmoor://?key=after");
        inbox.Poll();
        // Polling emptied the inbox, so a new link is accepted again.
        Assert.Equal("quillmoor://?key=after", got[^1]);
    }
}
