using System.Diagnostics;
using Engine;
using KeraLua;
using NLua;
using RPC;

namespace Game.Tests.Network;

/// <summary>A script host with the network types registered, a fresh <see cref="RpcChannelMgr"/> and a clean
/// schema. Frames step the engine host, which drives the script host and the channel manager.</summary>
internal sealed class NetworkFixture : IDisposable
{
    /// <summary>The longest any wait for a socket event may take before the test fails.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    public const string Schema = """
        defs = {
          { id = 1, class = 'Gateway', server = 'server', name = 'heartBeat', { t = 'uint', n = 'time' } },
          { id = 2, class = 'Gateway', server = 'server', name = 'login', static = true, { t = 'string', n = 'account' } },
          { id = 3, class = 'Gateway', server = 'server', name = 'seed', static = true, { t = 'uint', n = 'sd1' }, { t = 'uint', n = 'sd2' } },
          { id = 5, class = 'Player', server = 'game', name = 'echo', { t = 'int', n = 'a' }, { t = 'string', n = 'b' } },
          { id = 6, class = 'Player', server = 'game', name = 'notice', static = true, ret = { { t = 'int', n = 'r' } }, { t = 'int', n = 'v' } },
          { id = 7, class = 'Player', server = 'game', name = 'ping' },
          { id = 8, class = 'Player', server = 'game', name = 'move', { t = 'Pos', n = 'to' }, { t = 'array', n = 'path' } },
          { id = 9, class = 'Player', server = 'game', name = 'blob', { t = 'lstring', n = 'data' } },
        }
        types = {
          int = { _index = 3 },
          Edge = { _index = 30, _desc = { { 'int', 'x' } } },
          Pos = { _index = 31, _desc = { { 'int', 'x' }, { 'float', 'y' }, { 'string', 'name' } } },
        }
        entities = { [100] = 'Player', [200] = 'Monster' }
        """;

    private readonly Script.LuaHostFixture lua_;
    private readonly KeraLua.LuaFunction previousSendRpc_ = LuaExt.SendRpc;

    public NetworkFixture(bool parseSchema = true)
    {
        RpcChannelMgr.ResetForTests();
        LuaHttpClient.ResetForTests();
        lua_ = new Script.LuaHostFixture(NetworkScriptTypes.Register);
        Assert.True(RpcChannelMgr.Create());
        if (parseSchema) ParseSchema(Schema);
    }

    public Script.LuaHostFixture Lua => lua_;

    public LuaEnv Env => lua_.Env;

    public KeraLua.Lua State => lua_.Env.State;

    public LogCapture Logs => lua_.Logs;

    public RpcChannelMgr Mgr => RpcChannelMgr.Instance!;

    public object?[] Run(string chunk) => lua_.Run(chunk);

    public object? Value(string expression) => lua_.Value(expression);

    /// <summary>Runs a chunk that sets the globals defs, types and entities, then parses them.</summary>
    public void ParseSchema(string chunk, int digi = 0)
    {
        Run(chunk);
        ProtoDef.ParseRpcDef((LuaTable?)Value("defs"), (LuaTable?)Value("types"), (LuaTable?)Value("entities"), digi);
    }

    /// <summary>One engine frame of <paramref name="seconds"/>; the script host and the channel manager get it on their objects.</summary>
    public void Frame(float seconds = 0.001f) => lua_.Engine.Step(seconds);

    /// <summary>Steps short frames until <paramref name="condition"/> holds; fails after <see cref="MaxWait"/>.</summary>
    public void FrameUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > MaxWait) Assert.Fail("timed out waiting for " + what);
            Thread.Sleep(1);
            Frame();
        }
    }

    /// <summary>Evaluates <paramref name="expression"/> and leaves its value on the stack; answers its index.</summary>
    public int Push(string expression)
    {
        var L = State;
        Assert.Equal(LuaStatus.OK, L.LoadString("return " + expression));
        Assert.Equal(LuaStatus.OK, L.PCall(0, 1, 0));
        return L.GetTop();
    }

    /// <summary>Connects channel 0 to the loopback server and waits until it is up.</summary>
    public void ConnectTo(int port, int timeout = 2000)
    {
        Mgr.Connect(0, 0, "127.0.0.1", port, timeout);
        FrameUntil(() => Mgr.IsConnected(0), "the connection");
    }

    public void Dispose()
    {
        RpcChannelMgr.ResetForTests();
        LuaHttpClient.ResetForTests();
        lua_.Dispose();
        LuaExt.SendRpc = previousSendRpc_;
    }
}
