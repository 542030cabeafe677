using System.Diagnostics;
using Engine;
using KeraLua;
using NLua;

namespace RPC;

/// <summary>
/// The scripts' one connection to the game server: they register the schema and their handlers here, connect,
/// seed the cipher, send through <c>LuaExt.SendRpc</c> and disconnect. Everything socket threads learn reaches the
/// scripts from the per-frame step, once per frame, on the main thread. There is no automatic reconnection.
/// A component on the scene object "RpcChannelMgr", kept across scene loads; destroying it closes every channel.
/// </summary>
public sealed class RpcChannelMgr : Component
{
    public const string ObjectName = "RpcChannelMgr";

    public const int kChannelSize = 1;

    /// <summary>Real seconds after which a call handler counts as too slow.</summary>
    public const double SlowCallSeconds = 10;

    private static LuaScriptFunction? callRpc_;
    private static LuaScriptFunction? onDisconnect_;
    private static LuaScriptFunction? onSendFail_;

    /// <summary>Real time in seconds for the slow-handler check (tests replace it).</summary>
    internal static Func<double> RealtimeSeconds { get; set; } = DefaultRealtime;

    /// <summary>The raw function the script host installs as <c>LuaExt.SendRpc</c>.</summary>
    public static readonly KeraLua.LuaFunction SendRpcFunction = SendRpc;

    private readonly ChannelPool pool_;
    private readonly Channel?[] channels_ = new Channel?[kChannelSize];

    public RpcChannelMgr()
    {
        pool_ = new ChannelPool(OnMsg);
    }

    public static RpcChannelMgr? Instance { get => GameContext.Current.Get<RpcChannelMgr>(); private set => GameContext.Current.Set(value); }

    /// <summary>Makes the persistent object "RpcChannelMgr" with the manager; false when one exists.</summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        var sceneObject = new SceneObject(ObjectName);
        sceneObject.KeepAcrossScenes();
        sceneObject.AddComponent<RpcChannelMgr>();
        return true;
    }

    protected override void Awake() => Instance = this;

    private static double DefaultRealtime() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    internal ChannelPool Pool => pool_;

    internal Channel? GetChannel(int id) => id >= 0 && id < kChannelSize ? channels_[id] : null;

    // ---- script operations ----

    public void ParseRpcDef(LuaTable? defs, LuaTable? types, LuaTable? entityTypes, int digi) => ProtoDef.ParseRpcDef(defs, types, entityTypes, digi);

    public void Connect(int ty, int id, string ip, int port, int timeout)
    {
        if (id != 0) throw new ArgumentException("not supported rpc channel id:" + id);
        if (channels_[id] is not { } channel)
        {
            channel = pool_.Spwan((Channel.Type)ty);
            channel.ID = id;
            channels_[id] = channel;
        }
        channel.Connect(ip, port, timeout);
        Log.Info(string.Format("connecting to {0}:{1}, timeout: {2}ms", ip, port, timeout));
    }

    public void Reconnect(int id, int timeout)
    {
        var channel = channels_[id] ?? throw new ArgumentException("rpc channel not found, id:" + id);
        channel.Reconnect(timeout);
    }

    public void Disconnect(int id, int reason) => channels_[id]?.Disconnect(reason);

    public void DisconnectAll() => Disconnect(0, 0);

    public void SetNetSeed(int id, uint sd1, uint sd2, string? token) => channels_[id]?.SetNetSeed(sd1, sd2, token);

    public bool IsConnected(int id) => channels_[id]?.IsConnected ?? false;

    /// <summary>Takes the server time for channel 0's heartbeats; answers the local frame clock in milliseconds.</summary>
    public double AdjustTime(uint networkTime)
    {
        float now = Time.ScaledTime;
        return channels_[0]?.AdjustTime(networkTime, now) ?? now * 1000.0;
    }

    public static void RegCallRpcHandler(NLua.LuaFunction? f) => Replace(ref callRpc_, f);

    public static void RegDisconnectHandler(NLua.LuaFunction? f) => Replace(ref onDisconnect_, f);

    public static void RegSendFailHandler(NLua.LuaFunction? f) => Replace(ref onSendFail_, f);

    private static void Replace(ref LuaScriptFunction? slot, NLua.LuaFunction? f)
    {
        slot?.Dispose();
        slot = LuaMgr.Instance?.Env is { IsDisposed: false } env ? LuaScriptFunction.From(env, f) : null;
    }

    // ---- handlers ----

    /// <summary>Gives an incoming call to the scripts' call handler: (channel id, function id, entity id, call id, arguments).</summary>
    public static void RecvRpc(int channelId, RpcCall call)
    {
        double start = RealtimeSeconds();
        try
        {
            CallRpcHandler(channelId, call);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("RPC method executed error,class={0},method={1},{2}", call.cname, call.name, e.Message));
        }
        if (RealtimeSeconds() - start > SlowCallSeconds)
            Log.Error(string.Format("RPC method executed too slow, class={0}, method={1}", call.cname, call.name));
    }

    private static void CallRpcHandler(int channelId, RpcCall call)
    {
        var handler = callRpc_;
        if (handler is not { IsAlive: true } || LuaMgr.Instance?.Env is not { IsDisposed: false } env)
            throw new InvalidOperationException("no call handler is registered");
        var L = env.State;
        int top = env.BeginCall();
        try
        {
            handler.Push(env);
            L.PushInteger(channelId);
            L.PushInteger(call.fid);
            L.PushInteger(unchecked((long)call.eid));
            L.PushInteger(call.coid);
            env.Lua.Push(call.ba);
            env.Invoke(top, 5, 0);
        }
        finally
        {
            env.EndCall(top);
        }
    }

    /// <summary>Calls the scripts' disconnect handler with (channel id, message type, code).</summary>
    public static void OnDisconnect(int id, int type, int code) => onDisconnect_?.Call(id, type, code);

    /// <summary>Calls the scripts' send-failure handler with (channel id, serial number).</summary>
    public static void OnSendFail(int id, int sn) => onSendFail_?.Call(id, sn);

    /// <summary><c>LuaExt.SendRpc(manager, channel id, serial number, function id, entity id, call id, arguments...)</c>:
    /// answers true when the call was queued for sending, false otherwise. Never raises a Lua error.</summary>
    private static int SendRpc(IntPtr luaState)
    {
        var L = KeraLua.Lua.FromIntPtr(luaState);
        bool sent = false;
        try
        {
            int id = (int)RpcSchemaReader.NumberAsId(L, 2);
            int sn = (int)RpcSchemaReader.NumberAsId(L, 3);
            var channel = Instance?.GetChannel(id);
            if (channel == null) Log.Error("rpc channel not found, id: " + id);
            else sent = channel.SendRpcCall(sn, L);
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
        L.PushBoolean(sent);
        return 1;
    }

    // ---- per frame ----

    /// <summary>Per frame: dispatches what the socket threads queued and advances the heartbeats.</summary>
    protected override void Update() => pool_.Update(Time.DeltaTime);

    private void OnMsg(ChannelMessage msg)
    {
        var channel = msg.ch_;
        if (channel == null) return;
        int id = channel.ID;
        var type = msg.type_;
        switch (type)
        {
            case ChannelMessage.Type.RRC:
                if (!channel.IsManualTerminated) RecvRpc(id, msg.call_);
                return;
            case ChannelMessage.Type.CONNECT_SUCCESS:
                return;
            case ChannelMessage.Type.HEART_BEAT:
                channel.SendHeartbeat();
                return;
            case ChannelMessage.Type.DEBUG:
                Log.Info(msg.What());
                return;
            case ChannelMessage.Type.WARN_RPC_SEND_FAIL:
                Log.Error(string.Format("rpc channel {0} send failed: {1}", id, msg.What()));
                OnSendFail(id, msg.errCode_);
                return;
        }
        if (type != ChannelMessage.Type.TERMINATED && !type.IsCritical())
        {
            Log.Error(string.Format("rpc channel {0} exception occured: {1}", id, msg.What()));
            return;
        }
        if (channel.IsManualTerminated)
        {
            Log.Info(string.Format("rpc channel {0} terminated 1: {1}", id, channel.ManualTerminatedReason));
            OnDisconnect(id, (int)ChannelMessage.Type.TERMINATED, channel.ManualTerminatedReason);
            return;
        }
        Log.Info(string.Format("rpc channel {0} terminated 2: {1}", id, msg.What()));
        OnDisconnect(id, (int)type, msg.errCode_);
    }

    /// <summary>Closes every channel; the manager is gone.</summary>
    protected override void OnDestroy() => Release();

    private void Release()
    {
        pool_.Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetForTests()
    {
        if (Instance is { } mgr)
        {
            mgr.Release();
            if (Alive(mgr)) Destroy(mgr.SceneObject);
        }
        Instance = null;
        foreach (var handler in new[] { callRpc_, onDisconnect_, onSendFail_ }) handler?.Dispose();
        callRpc_ = onDisconnect_ = onSendFail_ = null;
        RealtimeSeconds = DefaultRealtime;
        ProtoDef.ResetForTests();
    }
}
