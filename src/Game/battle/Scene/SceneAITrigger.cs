/// <summary>A scene trigger that passes an AI event to the characters entering it.</summary>
public partial class SceneAITrigger : Engine.Component
{
}
