/*
 * Tests the scene manager's creation, its scene change callback and its lifetime, which ends with
 * the CoreHost it was created under.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class SceneCtlMgrTests
{
    /// <summary>
    /// ISceneCtl is a class in spite of its prefix, so the stub overrides its members.
    /// </summary>
    sealed class StubSceneCtl : ISceneCtl
    {
        public override bool IsAutoCloseLoading { get; set; }

        public override string SceneName { get; set; } = "Stub";
    }

    [Fact]
    public void CreateMakesOnePersistentManagerObject()
    {
        using var host = new CoreHost();

        Assert.True(SceneCtlMgr.Create());
        // False reports that a manager already exists and none was made.
        Assert.False(SceneCtlMgr.Create());

        var mgr = SceneCtlMgr.Instance!;
        Assert.Equal("SceneCtlMgr", mgr.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, mgr.SceneObject.Scene);
    }

    [Fact]
    public void ListenersAreToldOfANewSceneUntilTheyLeave()
    {
        using var host = new CoreHost();
        SceneCtlMgr.Create();
        var mgr = SceneCtlMgr.Instance!;
        var told = new List<ISceneCtl>();
        void Listener(ISceneCtl ctl) => told.Add(ctl);
        var next = new StubSceneCtl();

        mgr.ChangeNewSceneCallback += Listener;
        mgr.InvokeChangeNewScene(next);
        mgr.ChangeNewSceneCallback -= Listener;
        // Sent after the listener left, so the list must still hold only the first scene.
        mgr.InvokeChangeNewScene(new StubSceneCtl());

        Assert.Equal(new ISceneCtl[] { next }, told);
    }

    [Fact]
    public void AManagerOfAnEndedHostIsGoneForTheNextHost()
    {
        // The block disposes the first host before the second starts; a static instance left over
        // would make Create return false.
        using (var first = new CoreHost())
        {
            SceneCtlMgr.Create();
        }
        using var second = new CoreHost();

        Assert.Null(SceneCtlMgr.Instance);
        Assert.True(SceneCtlMgr.Create());
    }
}
