/*
 * Drives LuaHttpClient from Lua scripts against a loopback HTTP server. An asynchronous request
 * returns its id at once, and its callback runs during a later frame, so tests pump frames until
 * the expected number of answers has been recorded. The blocking variants return the body text
 * directly, or an empty string on failure. Failures of asynchronous requests reach the callback as
 * flag 1 with an empty text, and the captured log shows what was reported.
 */
using Engine;
using RPC;

namespace Game.Tests.Network;

/// <summary>
/// Sharing the collection keeps these tests from running beside others that use it, which matters
/// because HttpRequester.Timeout is static.
/// </summary>
[Collection("Engine")]
public class LuaHttpClientTests
{
    /// <summary>
    /// Sets up one test: the Lua environment, the server, and the client as a component on a scene
    /// object. Scripts reach the client as "http" and the server's address as "base".
    /// </summary>
    private sealed class Harness : IDisposable
    {
        public readonly NetworkFixture Net = new();
        public readonly LoopbackHttpServer Server = new();
        public readonly LuaHttpClient Client;

        public Harness()
        {
            var holder = new SceneObject("http");
            holder.KeepAcrossScenes();
            Client = holder.AddComponent<LuaHttpClient>();
            Net.Env.Lua["http"] = Client;
            Net.Env.Lua["base"] = Server.Url("");
            // Joins the callback's three arguments into one string, so a successful first request
            // to "/ok" is recorded as "1|0|hello".
            Net.Run("answers = {} function record(id, flag, text) answers[#answers + 1] = id .. '|' .. flag .. '|' .. text end");
        }

        public long Answers => (long)Net.Value("#answers")!;

        public void Dispose()
        {
            Server.Dispose();
            Net.Dispose();
        }
    }

    [Fact]
    public void RequestIdsCountFromOneAndAnAnswerArrivesOnALaterFrame()
    {
        using var h = new Harness();
        Assert.Equal(1L, h.Net.Value("http:GetRequest(base .. '/ok', record)"));
        Assert.Equal(2L, h.Net.Value("http:PostRequest(base .. '/echo', 'a=1&b=2', record)"));
        // No frame has been run yet, so even an answer that has already arrived must not have
        // reached its callback.
        Assert.Equal(0L, h.Answers);
        h.Net.FrameUntil(() => h.Answers == 2, "both answers");
        // The two requests may finish in either order, since the server handles each on its own
        // thread. The id inside each record ties an answer to its request.
        var answers = new[] { h.Net.Value("answers[1]"), h.Net.Value("answers[2]") };
        Assert.Contains("1|0|hello", answers);
        Assert.Contains("2|0|a=1&b=2", answers);
        Assert.Empty(h.Net.Logs.Messages(LogType.Error));
        // A callback that ran to its end must also have been removed from the pending ones.
        Assert.Equal(0, h.Client.PendingCallbacks);
    }

    [Fact]
    public void APostSendsTheTextAsAFormBody()
    {
        using var h = new Harness();
        // The text is already percent-encoded and has to arrive unchanged. Encoding it again would
        // turn "%C3" into "%25C3".
        h.Net.Run("http:PostRequest(base .. '/echo', 'name=v%C3%A9&x=1', nil)");
        Assert.True(h.Server.Requests.TryTake(out var seen, NetworkFixture.MaxWait));
        Assert.Equal(("POST", "/echo", "name=v%C3%A9&x=1"), (seen!.Method, seen.Path, seen.Body));
        Assert.StartsWith("application/x-www-form-urlencoded", seen.ContentType);
    }

    [Fact]
    public void ARequestWithoutAFunctionIsSentAndCallsNothing()
    {
        using var h = new Harness();
        Assert.Equal(1L, h.Net.Value("http:GetRequest(base .. '/ok', nil)"));
        Assert.True(h.Server.Requests.TryTake(out var seen, NetworkFixture.MaxWait));
        Assert.Equal(("GET", "/ok"), (seen!.Method, seen.Path));
        // The server has seen the request, and these frames give a wrongly made callback the
        // chance to show itself.
        for (int i = 0; i < 20; i++) h.Net.Frame();
        Assert.Equal(0L, h.Answers);
    }

    [Fact]
    public void AnHttpErrorStatusIsLoggedAndGivesFlagOneAndAnEmptyText()
    {
        using var h = new Harness();
        h.Net.Run("http:GetRequest(base .. '/missing', record)");
        h.Net.FrameUntil(() => h.Answers == 1, "the answer");
        Assert.Equal("1|1|", h.Net.Value("answers[1]"));
        // The status line is what gets logged. The body "nope" that the server sent with it does
        // not reach the callback, whose text is empty.
        Assert.Equal(new[] { "HTTP/1.1 404 Not Found" }, h.Net.Logs.Messages(LogType.Error));
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public void OnlyHttpAndHttpsAddressesAreRequested(string url)
    {
        using var h = new Harness();
        h.Net.Env.Lua["target"] = url;
        h.Net.Run("http:GetRequest(target, record)");
        h.Net.FrameUntil(() => h.Answers == 1, "the refusal");
        Assert.Equal("1|1|", h.Net.Value("answers[1]"));
        // Counted before the blocking calls below, so it covers the asynchronous refusal alone.
        Assert.Single(h.Net.Logs.Messages(LogType.Error));
        Assert.Equal("", h.Client.GetRequestSync(url));
        Assert.Equal("", h.Client.PostRequestSync(url, "a=1"));
    }

    [Fact]
    public void ARefusedConnectionGivesFlagOne()
    {
        using var h = new Harness();
        var closed = new LoopbackHttpServer();
        string url = closed.Url("/ok");
        // Starting a server and disposing it at once yields an address on which nothing listens
        // any more.
        closed.Dispose();
        h.Net.Env.Lua["target"] = url;
        h.Net.Run("http:GetRequest(target, record)");
        h.Net.FrameUntil(() => h.Answers == 1, "the failure");
        Assert.Equal("1|1|", h.Net.Value("answers[1]"));
        Assert.Single(h.Net.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void BlockingRequestsAnswerTheBodyText()
    {
        using var h = new Harness();
        // The result comes back from the call itself, with no frame run in between.
        Assert.Equal("hello", h.Net.Value("http:GetRequestSync(base .. '/ok')"));
        Assert.Equal("k=v", h.Net.Value("http:PostRequestSync(base .. '/echo', 'k=v')"));
        Assert.Empty(h.Net.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void ARequestPastTheTimeOutFailsAndABlockingOneAnswersEmpty()
    {
        using var h = new Harness();
        // Applies to the blocking and the asynchronous request alike, and is far shorter than the
        // silence of "/hang", which lasts until the server is disposed.
        HttpRequester.Timeout = TimeSpan.FromMilliseconds(200);
        Assert.Equal("", h.Client.GetRequestSync(h.Server.Url("/hang")));
        h.Net.Run("http:GetRequest(base .. '/hang', record)");
        h.Net.FrameUntil(() => h.Answers == 1, "the time-out");
        Assert.Equal("1|1|", h.Net.Value("answers[1]"));
        // Two requests timed out, yet exactly one error is expected in the log.
        Assert.Equal(new[] { "Request timeout" }, h.Net.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void AFailingCallbackEndsItsRoutineAndKeepsItsId()
    {
        using var h = new Harness();
        h.Net.Run("http:GetRequest(base .. '/ok', function() error('callback broke') end)");
        h.Net.FrameUntil(() => h.Net.Logs.Count(LogType.Exception) == 1, "the callback's error");
        // The error ends the routine before the callback is removed, so one entry stays, whereas a
        // callback that succeeds leaves none.
        Assert.Equal(1, h.Client.PendingCallbacks);
    }

    [Fact]
    public void ARequestRunningWhenTheComponentIsDestroyedIsAbandoned()
    {
        using var h = new Harness();
        h.Net.Run("http:GetRequest(base .. '/ok', record)");
        // The qualified name is needed because Object alone could also mean System.Object.
        Engine.Object.Destroy(h.Client.SceneObject);
        // The pauses add up to at least 100 ms of real time, enough for a loopback answer to
        // arrive, while the frames would run its callback if the routine were still alive.
        for (int i = 0; i < 50; i++)
        {
            Thread.Sleep(2);
            h.Net.Frame();
        }
        Assert.Equal(0L, h.Answers);
        Assert.Empty(h.Net.Logs.Messages(LogType.Exception));
    }
}
