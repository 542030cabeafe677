/// <summary>Shows or hides a guide object and tells the scripts ("SceneGuide") when switched.</summary>
public class SceneGuide : SceneResponder
{
    public const string ScriptEvent = "SceneGuide";

    public bool activeInStart;
    public Engine.SceneObject? guideObject;

    [NonSerialized] public bool activeStatus;

    /// <summary>
    /// Sets the starting visibility without sendEvent, so scripts hear only of switches made by
    /// scene events.
    /// </summary>
    public override void OnStart() => ActiveGuide(activeInStart, false);

    public override void OnActiveEvent(bool value, SceneTrigger? trigger) => ActiveGuide(value, true);

    public void ActiveGuide(bool value, bool sendEvent)
    {
        activeStatus = value;
        if (guideObject is not null && Engine.Object.Alive(guideObject)) guideObject.SetActive(value);
        // Sent even when there is no live guide object, so a guide can serve scripts alone; value
        // tells them on from off.
        if (sendEvent) LuaMgr.Instance?.OnFireGameEvent(ScriptEvent, Event, EndEvent, value, Transform.Position);
    }
}
