/*
 * Checks that Http.GetBlocking gives up after its time-out, cuts the text to a character limit and
 * refuses a wait without a positive, finite bound. A loopback server supplies stalled, complete
 * and error replies.
 */
using Stillwend.Testing;
using System.Text;
using Stillwend.Engine.Net;

namespace Stillwend.Engine.Tests.Net;

public class BlockingGetTests
{
    [Theory(Timeout = 20000)]
    [InlineData("no reply", 0)]
    [InlineData("stalled body", 200)]
    public async Task TheTimeOutEndsARequestTheServerNeverFinishes(string kind, int status)
    {
        // A null reply means the server never answers, so the status stays 0. The stalled body
        // sends its 200 first, so that status is still reported although the request timed out.
        using var server = new LoopbackServer(_ => kind == "no reply" ? null : new LoopbackServer.Reply(200, Encoding.UTF8.GetBytes("OK"), ReplyMode.Stall));

        // GetBlocking holds its thread, so it runs on a pool thread; called directly, it would
        // keep the test from yielding and the test's own Timeout could not end it.
        var result = await Task.Run(() => Http.GetBlocking(server.Url("/check.txt"), TimeSpan.FromMilliseconds(300), 13), TestContext.Current.CancellationToken);

        Assert.True(result.TimedOut);
        Assert.Equal(status, result.StatusCode);
        Assert.Contains("timed out after 0.3 s", result.Error);
        Assert.Equal("", result.Text);
        Assert.Single(server.Received);
    }

    /// <summary>
    /// The limit of 13 counts characters and not bytes, as the Greek case shows. A 404 is still a
    /// complete reply, so its text is returned and Error stays null.
    /// </summary>
    [Theory(Timeout = 20000)]
    [InlineData(200, "OK", "OK")]
    [InlineData(200, "0123456789ABCDEFGHIJ", "0123456789ABC")]
    [InlineData(298, "ααααααααααααααα", "ααααααααααααα")]
    [InlineData(404, "Not found here", "Not found her")]
    [InlineData(200, "", "")]
    public async Task ItReturnsTheStatusAndAtMostTheAskedCharacters(int status, string body, string expected)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Text(status, body));

        var result = await Task.Run(() => Http.GetBlocking(server.Url("/check.txt"), TimeSpan.FromSeconds(5), 13), TestContext.Current.CancellationToken);

        Assert.Null(result.Error);
        Assert.False(result.TimedOut);
        Assert.Equal(status, result.StatusCode);
        Assert.Equal(expected, result.Text);
    }

    [Fact]
    public void AnUnboundedWaitIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Http.GetBlocking("http://127.0.0.1/", Timeout.InfiniteTimeSpan, 13));
        Assert.Throws<ArgumentOutOfRangeException>(() => Http.GetBlocking("http://127.0.0.1/", TimeSpan.Zero, 13));
    }
}
