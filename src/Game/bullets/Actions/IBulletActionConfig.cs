using Orvel.AM;

namespace Bullets;

/// <summary>The frame window every bullet action config carries.</summary>
public abstract class IBulletActionConfig
{
    /// <summary>True: the action runs from its begin frame to its end frame; false: it starts once and runs until the bullet ends.</summary>
    public bool enableBeginEnd;

    public int beginFrameIndex;

    public int endFrameIndex;

    /// <summary>In a loop bullet, the window also runs in the passes after the first.</summary>
    public bool enableLoop;

    /// <summary>An author's note.</summary>
    public string? Msg;

    public bool EnableLoop() => enableLoop;

    public bool EnableBeginEnd() => enableBeginEnd;
}

/// <summary>The base of every bullet handler's per-use data; put back to its constructed state before it returns to its pool.</summary>
public abstract class IBulletActionData : IActionData
{
}

/// <summary>The one stateless handler of a bullet action config class; per-use state lives in the node.</summary>
public interface IBulletActionHandler : INodeHandler<BulletActionNode>
{
    void Update(BulletActionNode node, float deltaTime);
}
