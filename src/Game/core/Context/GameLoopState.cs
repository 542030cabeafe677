/*
 * Holds one game's loop state as plain fields without locking; GameContext.ResetLoopForTests swaps
 * the whole object, so a reference kept across a reset still points at the old state.
 */
using Nodes;

/// <summary>One game's loop state: its "[Game]", clocks, node ids, node registry and update tables.</summary>
internal sealed class GameLoopState
{
    internal const int FirstAllocateNodeID = -1000;

    internal Game? Game;
    internal bool IsOnlineMode;
    internal float DeltaTime;
    internal float GameTime;
    internal bool IsDestroy;

    internal int FirstAllocateNode = FirstAllocateNodeID;
    /// <summary>
    /// Starts equal to FirstAllocateNode, so both read -1000 in a fresh state.
    /// </summary>
    internal int CurAllocateNode = FirstAllocateNodeID;

    internal List<IReady> WaitReadyNode = new(64);
    /// <summary>
    /// A fixed array: unlike WaitReadyNode, whose 64 is only a starting capacity, it holds more
    /// than 64 entries only after being replaced.
    /// </summary>
    internal IReady[] ReadyWalk = new IReady[64];
    internal Dictionary<int, INode> NodeDict = new(4096);
    internal OrderedIdSet WaitRemove = new(1024);
    internal OrderedIdSet WaitAdd = new(1024);
    internal SlotTable<IUpdateLogicPre> LogicPre = new(4096);
    internal SlotTable<IUpdateLogic> Logic = new(4096);
    internal SlotTable<IUpdateLogicLate> LogicLate = new(4096);
    internal SlotTable<IUpdateLogicFinal> LogicFinal = new(4096);
    internal SlotTable<IUpdateView> View = new(4096);
    internal SlotTable<IUpdateViewLate> ViewLate = new(4096);
}
