using Engine;
using Movement;

/// <summary>
/// An area that passes an AI event to the characters walking into it, filtered by kind and config id, at most
/// once per cooldown. Leaving does nothing.
/// </summary>
public class SceneAITrigger : Component, ITriggerHandler
{
    public const string StopMoveToAttack = "StopMoveToAttack";
    public const string NoParamsError = "SceneAITrigger StopMoveToAttack has no Params, trigger:";

    public ECharacterType CharacterType = ECharacterType.Enemy;
    public ESceneAITriggerType TriggerType;
    public string? Event;
    public float CDTime;
    public List<string> Params = new();
    public int TemplateID;

    [NonSerialized] public float lastActiveTime;
    [NonSerialized] bool mParamsLogged;

    protected override void Awake() => lastActiveTime = -CDTime;

    public bool IsInCooldown() => CDTime > 0f && Game.GameTime - lastActiveTime < CDTime;

    public void OnTriggerEnter(Collider other)
    {
        if (IsInCooldown()) return;
        if (other.GetComponentInParent<RigidbodyMovement>()?.bindCharacter is not { } character) return;
        if (CharacterType != ECharacterType.None && CharacterType != character.GetCharacterType()) return;
        if (TemplateID > 0 && TemplateID != character.GetConfigID()) return;
        if (string.IsNullOrEmpty(Event)) return;
        if (Event == StopMoveToAttack && Params is not { Count: > 0 })
        {
            // The AI would read past the list: said once, nothing fired.
            if (!mParamsLogged) Log.Error(NoParamsError + SceneObject.Name);
            mParamsLogged = true;
            return;
        }
        lastActiveTime = Game.GameTime;
        character.FireAIEvent(Event, true, this);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
