using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Movement;

namespace Velmora.Bench;

/// <summary>
/// The scene's triggers and responders in a running game: 50 keep and enter triggers in a row (half with a cooldown,
/// half with a stay) and 50 guide responders listening for their events, with the hero walking back and forth
/// through the row. One frame is one physics step; the same frame without the scene parts is the baseline.
/// </summary>
[MemoryDiagnoser]
public class SceneTriggerBench
{
    /// <summary>0: the baseline frame, the hero walking alone.</summary>
    [Params(0, 50)]
    public int Parts;

    const float Step = 0.02f;
    const float Spacing = 2f;
    const int WarmUpSteps = 1_500;

    EngineHost? _host;
    RigidbodyMovement? _hero;
    string _folder = string.Empty;
    float _direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        global::Game.Create();
        var floor = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 20f);
        int trap = LayerMask.NameToLayer("Trap");
        for (int i = 0; i < Parts; i++)
        {
            var go = new SceneObject("Trap" + i) { Layer = trap };
            go.SetActive(false);
            go.Transform.Position = new Vector3(i * Spacing, 0f, 0f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.8f;
            var trigger = go.AddComponent<SceneTrigger>();
            trigger.Event = "Part" + i;
            trigger.TriggerType = i % 2 == 0 ? ESceneTriggerType.Keep : ESceneTriggerType.Enter;
            trigger.CDTime = i % 2 == 0 ? 0f : 1f;
            trigger.StayTime = i % 4 == 1 ? 0.1f : 0f;
            go.SetActive(true);

            var responder = new SceneObject("Guide" + i);
            responder.SetActive(false);
            var guide = responder.AddComponent<SceneGuide>();
            guide.Event = "Part" + i;
            guide.EffectTime = i % 3 == 0 ? 0.5f : 0f;
            responder.SetActive(true);
        }
        var hero = new Player();
        hero.Attr.SetAttr(AttrHash.GroundMoveSpeed, 6f);
        var view = new SceneObject("Hero") { Tag = SceneTrigger.MainPlayerTag };
        hero.SetSceneObject(view);
        _hero = RigidbodyMovement.InitRigidbodyMovement(hero, view, 1.8f, 0.4f, GlobalDefine.LayerPlayer, EBodyShape.Capsule);
        _hero.MoveDir(Vector3.UnitX, true);

        int fired = 0;
        Action<string, bool, SceneTrigger?> count = (_, _, _) => fired++;
        EventMgr.Instance.AddListener(EventDefine.SceneEvent, count);
        for (int i = 0; i < WarmUpSteps; i++) Frame();
        EventMgr.Instance.RemoveListener(EventDefine.SceneEvent, count);
        // The hero must really pass through the row, or the frame measures nothing.
        if (Parts > 0 && fired < Parts) throw new InvalidOperationException("the hero fired only " + fired + " scene events while warming up");
    }

    /// <summary>One frame with the triggers and responders; the hero turns round at either end of the row.</summary>
    [Benchmark]
    public void Frame()
    {
        _host!.Step(Step);
        float x = _hero!.Transform.Position.X;
        if (x > 50 * Spacing && _direction > 0f || x < -Spacing && _direction < 0f)
        {
            _direction = -_direction;
            _hero.MoveDir(new Vector3(_direction, 0f, 0f), true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>One kill report to a manager holding 20 kill events that none reaches: the counter moves, nothing fires.</summary>
[MemoryDiagnoser]
public class RandomEventBench
{
    RandomEvent.RandomEventMgr? _events;

    [GlobalSetup]
    public void Setup()
    {
        _events = new RandomEvent.RandomEventMgr();
        var kills = new Dictionary<int, int>();
        for (int i = 0; i < 20; i++) kills[i + 1] = 1_000_000_000 + i;
        _events.mAllEvents[RandomEventType.ENEMY_KILL_COUNT] = kills;
        for (int i = 0; i < 1_000; i++) DoEventNothingFires();
    }

    [Benchmark]
    public void DoEventNothingFires() => _events!.DoEvent(RandomEventType.ENEMY_KILL_COUNT, 0, 1);
}
