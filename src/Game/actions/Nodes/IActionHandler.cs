namespace Orvel.AM;

/// <summary>The one stateless handler of an action config class; per-node state lives in the node.</summary>
public interface IActionHandler : INodeHandler<ActionNode>
{
    void Update(ActionNode node, float deltaTime, float timeScale);

    void FixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale);

    void LateFixedUpdate(ActionNode node, float fixedDeltaTime, float timeScale);
}
