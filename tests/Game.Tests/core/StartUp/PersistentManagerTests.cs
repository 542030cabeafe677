/*
 * Checks that the script host and the channel manager sit on named root objects that outlive a
 * scene load and still get frames afterwards, and that destroying the channel manager's object
 * closes its channels. NetworkFixture supplies the running managers, and LoadScene steps its
 * frames until a scene served by EmptyScenes has loaded. The managers are reached through static
 * instances, so the tests share one xUnit collection and do not run in parallel.
 */
using Engine;
using Engine.Documents;
using RPC;

namespace Game.Tests.Core.StartUp;

/// <summary>The script host and the channel manager as components of their own root objects, kept across scene
/// loads and driven by the engine's frames and notices.</summary>
[Collection("Engine")]
public class PersistentManagerTests
{
    /// <summary>Serves one empty scene document per asked location.</summary>
    private sealed class EmptyScenes : ISceneSource
    {
        public DocumentRequest? OpenScene(string location) =>
            DocumentRequest.FromDocument(Document.Parse("{ \"objects\": [ { \"name\": \"Backdrop\" } ] }", location));
    }

    private static Component? Manager(string objectName) => objectName switch
    {
        LuaMgr.ObjectName => LuaMgr.Instance,
        RpcChannelMgr.ObjectName => RpcChannelMgr.Instance,
        _ => null,
    };

    private static void LoadScene(Network.NetworkFixture net, string location)
    {
        var load = Scenes.LoadAsync(location);
        // The load advances with the frames. Ten is the limit, so a load that hangs fails the
        // assertion below instead of looping for ever.
        for (int frame = 0; frame < 10 && !load.IsDone; frame++) net.Frame();
        Assert.True(load.Succeeded);
    }

    [Theory]
    [InlineData(LuaMgr.ObjectName)]
    [InlineData(RpcChannelMgr.ObjectName)]
    public void EachManagerIsTheComponentOfItsNamedRootObjectAndOutlivesASceneLoad(string objectName)
    {
        using var net = new Network.NetworkFixture(parseSchema: false);
        Scenes.AddSceneSource(new EmptyScenes());
        var manager = Manager(objectName)!;
        var sceneObject = SceneObject.Find(objectName);

        Assert.NotNull(sceneObject);
        Assert.Same(sceneObject, manager.SceneObject);
        Assert.Null(sceneObject!.Transform.Parent);

        LoadScene(net, "Scenes/Next");

        Assert.Equal("Next", Scenes.ActiveSceneName);
        Assert.True(manager.IsAlive);
        Assert.Same(manager, Manager(objectName));
        Assert.Same(sceneObject, SceneObject.Find(objectName));
    }

    [Fact]
    public void AfterASceneLoadTheFramesStillReachBothManagers()
    {
        using var net = new Network.NetworkFixture(parseSchema: false);
        Scenes.AddSceneSource(new EmptyScenes());
        // The module is registered before StartUpLua so that the scripts start with it. Loading it
        // sets the global counter to 0 and each Update call adds one, which makes frames reaching
        // the scripts countable.
        net.Lua.AddModule("Core/LuaApp", "updates = 0 return { Update = function() updates = updates + 1 end }");
        net.Lua.Host.StartUpLua();
        net.Run("RpcChannelMgr.RegDisconnectHandler(function(ch, ty, code) disconnected = ty end)");
        var env = net.Env;

        LoadScene(net, "Scenes/Next");
        // Read after the load, whose own frames also count, so that the single frame below
        // accounts for the whole difference of one.
        long updatesBefore = (long)net.Value("updates")!;
        // Nothing listens on port 1: the blocking connect fails and queues its report for the next frame.
        net.Mgr.Connect(0, 0, "127.0.0.1", 1, 0);
        Assert.Null(net.Value("disconnected"));
        net.Frame(0.2f);

        Assert.Same(env, LuaMgr.Instance!.Env);
        Assert.Equal(updatesBefore + 1, net.Value("updates"));
        Assert.Equal((long)ChannelMessage.Type.ERR_SOCKET_CONNECT_FAIL, net.Value("disconnected"));
    }

    [Fact]
    public void DestroyingTheChannelManagersObjectClosesItsChannels()
    {
        using var server = new Network.LoopbackRpcServer();
        using var net = new Network.NetworkFixture();
        net.ConnectTo(server.Port);
        // The manager and its channel are fetched before the destroy, because Instance is null
        // afterwards and the checks still need the old objects.
        var mgr = net.Mgr;
        var channel = mgr.GetChannel(0)!;

        Engine.Object.Destroy(SceneObject.Find(RpcChannelMgr.ObjectName));

        Assert.Null(RpcChannelMgr.Instance);
        Assert.False(channel.IsConnected);
        Assert.Equal(0, mgr.Pool.Count);
        net.Frame();
        // Create succeeds again once the old instance is gone, and the new manager must be a
        // different object from the one held above.
        Assert.True(RpcChannelMgr.Create());
        Assert.NotSame(mgr, RpcChannelMgr.Instance);
    }
}
