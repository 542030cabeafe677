using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Battle.SceneParts;

/// <summary>
/// A running game on flat ground with the character registry, a battle controller whose record is
/// <see cref="Battle"/>, and every scene event on the bus written down as "name:on" or "name:off".
/// The hero is a registered player with a real body on the player layer, tagged "MainPlayer".
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    public const float Step = Characters.Movement.MovementWorld.Step;

    readonly Characters.Movement.MovementWorld mWorld = new();
    readonly Action<string, bool, SceneTrigger?> mRecorder;

    public SceneWorld()
    {
        Assert.True(SceneCtlMgr.Create());
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(Battle, null, false), true, null, null);
        mRecorder = (name, on, trigger) =>
        {
            Events.Add(name + (on ? ":on" : ":off"));
            Triggers.Add(trigger);
        };
        EventMgr.Instance.AddListener(EventDefine.SceneEvent, mRecorder);
    }

    public BattleData Battle { get; } = new();

    public LogCapture Logs { get; } = new();

    public List<string> Events { get; } = new();

    public List<SceneTrigger?> Triggers { get; } = new();

    public CharacterMgr Mgr => mWorld.Mgr;

    public RigidbodyMovement AddHero(float x, float z)
    {
        var movement = mWorld.Add<Player>(x, z, layer: GlobalDefine.LayerPlayer);
        movement.SceneObject.Tag = SceneTrigger.MainPlayerTag;
        return movement;
    }

    public RigidbodyMovement Add<T>(float x, float z, int layer = -1) where T : ICharacter, new() => mWorld.Add<T>(x, z, layer: layer);

    /// <summary>A scene trigger of radius 1 at (x, 0, z) with a "Model" child and a stay effect, its fields set before it wakes.</summary>
    public SceneTrigger AddTrigger(float x, float z, Action<SceneTrigger> configure, bool model = true)
    {
        var root = new SceneObject("Trap Root");
        var go = new SceneObject("Trap") { Layer = LayerMask.NameToLayer("Trap") };
        go.SetActive(false);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3(x, 0f, z);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        if (model)
        {
            var child = new SceneObject(SceneTrigger.ModelName);
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<MeshRenderer>().SharedMaterial = Default;
        }
        var effect = new SceneObject("StayEffect");
        effect.Transform.SetParent(go.Transform, false);
        var trigger = go.AddComponent<SceneTrigger>();
        trigger.stayEffect = effect;
        trigger.cooldownMaterial = Cooling;
        configure(trigger);
        go.SetActive(true);
        return trigger;
    }

    public static readonly Material Default = new("Default");

    public static readonly Material Cooling = new("Cooling");

    public T AddResponder<T>(string name, Action<T> configure, Vector3 position = default) where T : SceneResponder, new()
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        var responder = go.AddComponent<T>();
        configure(responder);
        go.SetActive(true);
        return responder;
    }

    /// <summary>Runs frames of one physics step for the given time.</summary>
    public void Wait(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        mWorld.Steps(frames);
    }

    public static void Place(RigidbodyMovement body, float x, float z) => body.SetPosition(new Vector3(x, 0f, z));

    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.SceneEvent, mRecorder);
        Logs.Dispose();
        mWorld.Dispose();
    }
}
