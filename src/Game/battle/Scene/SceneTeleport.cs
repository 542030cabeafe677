/// <summary>Moves the character that entered the firing trigger to this responder's position.</summary>
public class SceneTeleport : SceneResponder
{
    public const string Icon = "Icon/FaithJudaism";

    public override string GetGizmosIcon() => Icon;

    public override void OnActiveEvent(bool value, SceneTrigger? trigger)
    {
        if (!value || trigger is null) return;
        var character = CharacterMgr.Instance?.GetCharacter(trigger.GetEnterCharacterID());
        character?.GetMovement()?.SetPosition(Transform.Position);
    }
}
