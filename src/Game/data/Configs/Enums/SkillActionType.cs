/// <summary>
/// Tells three skill action kinds apart; None is the zero default.
/// </summary>
public enum SkillActionType
{
    None = 0,
    NonAction = 1,
    Action = 2,
}
