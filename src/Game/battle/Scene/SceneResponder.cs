using Engine;

/// <summary>
/// A scene component switched on by a named scene event (and off by the same event sent off, or by its end event);
/// with an effect time it switches itself off that long after switching on. Listens only while enabled.
/// </summary>
public class SceneResponder : Component
{
    public const string DefaultIcon = "Icon/Hierarchy";

    public string? Event;
    public float EffectTime;
    public string? EndEvent;

    [NonSerialized] public float effectStartTime;
    [NonSerialized] public EResponderStatus responderStatus = EResponderStatus.Inactive;

    readonly Action<string, bool, SceneTrigger?> mOnSceneEvent;

    public SceneResponder() => mOnSceneEvent = OnSceneEvent;

    /// <summary>The application has started up and a character registry exists.</summary>
    public static bool IsSceneReady() => App.Instance.GetStartUp() && CharacterMgr.Instance is not null;

    protected override void OnEnable() => EventMgr.Instance.AddListener(EventDefine.SceneEvent, mOnSceneEvent);

    protected override void OnDisable() => EventMgr.Instance.RemoveListener(EventDefine.SceneEvent, mOnSceneEvent);

    protected override void Start() => OnStart();

    /// <summary>The per-frame step; subclasses run it first in their own.</summary>
    protected override void Update()
    {
        if (responderStatus == EResponderStatus.Active && EffectTime > 0f && Game.GameTime - effectStartTime > EffectTime)
        {
            OnActiveEvent(false, null);
            responderStatus = EResponderStatus.Inactive;
        }
    }

    public virtual string GetGizmosIcon() => DefaultIcon;

    /// <summary>What the responder does when switched on (value true) or off.</summary>
    public virtual void OnActiveEvent(bool value, SceneTrigger? trigger)
    {
    }

    public virtual void OnStart()
    {
    }

    public void OnSceneEvent(string name, bool value, SceneTrigger? trigger)
    {
        if (name == Event) ActiveResponder(value, trigger);
        if (!string.IsNullOrEmpty(EndEvent) && name == EndEvent) ActiveResponder(false, trigger);
    }

    /// <summary>On always acts (again) and restarts the effect time; off only an active responder without an effect time.</summary>
    public void ActiveResponder(bool value, SceneTrigger? trigger)
    {
        if (value)
        {
            OnActiveEvent(true, trigger);
            responderStatus = EResponderStatus.Active;
            effectStartTime = Game.GameTime;
            return;
        }
        if (EffectTime > 0f || responderStatus != EResponderStatus.Active) return;
        OnActiveEvent(false, trigger);
        responderStatus = EResponderStatus.Inactive;
    }
}
