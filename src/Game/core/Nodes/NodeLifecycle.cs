namespace Nodes;

/// <summary>Called when the node is attached, after it is linked to its parent and before it is registered.</summary>
public interface ICtor
{
    void Ctor();
}

/// <summary>Called right after the node is registered.</summary>
public interface IEnterTree
{
    void EnterTree();
}

/// <summary>Called at the start of the next rendered frame after the attach.</summary>
public interface IReady
{
    void Ready();
}

/// <summary>Called when the node leaves the tree, after all its children have left.</summary>
public interface IExitTree
{
    void ExitTree();
}

/// <summary>Called once when the node is destroyed, after its children.</summary>
public interface IDestroy
{
    void Destroy();
}

/// <summary>First pass of each logic step, given the logic step time.</summary>
public interface IUpdateLogicPre
{
    void UpdateLogicPre(float deltaTime);
}

/// <summary>Second pass of each logic step, given the logic step time.</summary>
public interface IUpdateLogic
{
    void UpdateLogic(float deltaTime);
}

/// <summary>Third pass of each logic step, given the logic step time.</summary>
public interface IUpdateLogicLate
{
    void UpdateLogicLate(float deltaTime);
}

/// <summary>Late-frame pass of a frame that ran a logic step, given the logic step time.</summary>
public interface IUpdateLogicFinal
{
    void UpdateLogicFinal(float deltaTime);
}

/// <summary>Every rendered frame, given the frame time.</summary>
public interface IUpdateView
{
    void UpdateView(float deltaTime);
}

/// <summary>Late-frame pass of every rendered frame, given the frame time.</summary>
public interface IUpdateViewLate
{
    void UpdateViewLate(float deltaTime);
}
