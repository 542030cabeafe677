using System.Collections;
using Engine;
using RPC;

/// <summary>
/// The scripts' HTTP client: a GET or form POST whose completion calls a Lua function with (request id, error flag,
/// text) on a later frame, and blocking forms that answer the body text. A connection or HTTP-status failure is
/// logged and reaches the function as flag 1 with an empty text.
/// </summary>
public sealed class LuaHttpClient : Component
{
    private static int requestIDCount;

    private readonly Dictionary<int, LuaScriptFunction> dictRequests = new();
    private readonly CancellationTokenSource abandon_ = new();

    /// <summary>Requests whose function has not been called yet.</summary>
    internal int PendingCallbacks => dictRequests.Count;

    /// <summary>Starts a GET of <paramref name="url"/>; answers the request id at once.</summary>
    public int GetRequest(string url, NLua.LuaFunction? fun) => Begin(url, null, fun);

    /// <summary>Starts a form POST of <paramref name="postData"/> to <paramref name="url"/>; answers the request id at once.</summary>
    public int PostRequest(string url, string? postData, NLua.LuaFunction? fun) => Begin(url, postData ?? "", fun);

    /// <summary>A GET that blocks until done (at most the request time-out) and answers the body text.</summary>
    public string GetRequestSync(string url) => HttpRequester.Send(url, null);

    /// <summary>A form POST that blocks until done (at most the request time-out) and answers the body text.</summary>
    public string PostRequestSync(string url, string? postData) => HttpRequester.Send(url, postData ?? "");

    private int Begin(string url, string? postData, NLua.LuaFunction? fun)
    {
        int id = Interlocked.Increment(ref requestIDCount);
        if (fun != null && LuaMgr.Instance?.Env is { IsDisposed: false } env && LuaScriptFunction.From(env, fun) is { } handle)
        {
            if (dictRequests.Remove(id, out var stale)) stale.Dispose();
            dictRequests[id] = handle;
        }
        StartRoutine(RequestRoutine(id, HttpRequester.SendAsync(url, postData, abandon_.Token)));
        return id;
    }

    private IEnumerator RequestRoutine(int id, Task<HttpOutcome> request)
    {
        // Done or not, the answer comes on a later frame.
        do yield return null;
        while (!request.IsCompleted);

        var outcome = request.Result;
        int flag = 0;
        string text = outcome.Body;
        if (outcome.IsError)
        {
            Log.Error(outcome.Error);
            flag = 1;
            text = "";
        }
        if (!dictRequests.TryGetValue(id, out var fun)) yield break;
        fun.Call(id, flag, text);
        dictRequests.Remove(id);
        fun.Dispose();
    }

    protected override void OnDestroy()
    {
        abandon_.Cancel();
        foreach (var fun in dictRequests.Values) fun.Dispose();
        dictRequests.Clear();
    }

    internal static void ResetForTests()
    {
        requestIDCount = 0;
        HttpRequester.Timeout = HttpRequester.DefaultTimeout;
    }
}
