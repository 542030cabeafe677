using Engine;

namespace Nodes;

/// <summary>Calls one update method; a struct so each pass is compiled for its interface and allocates nothing.</summary>
internal interface IPassCall<in T>
{
    void Call(T node, float deltaTime);
}

internal readonly struct LogicPreCall : IPassCall<IUpdateLogicPre>
{
    public void Call(IUpdateLogicPre node, float deltaTime) => node.UpdateLogicPre(deltaTime);
}

internal readonly struct LogicCall : IPassCall<IUpdateLogic>
{
    public void Call(IUpdateLogic node, float deltaTime) => node.UpdateLogic(deltaTime);
}

internal readonly struct LogicLateCall : IPassCall<IUpdateLogicLate>
{
    public void Call(IUpdateLogicLate node, float deltaTime) => node.UpdateLogicLate(deltaTime);
}

internal readonly struct LogicFinalCall : IPassCall<IUpdateLogicFinal>
{
    public void Call(IUpdateLogicFinal node, float deltaTime) => node.UpdateLogicFinal(deltaTime);
}

internal readonly struct ViewCall : IPassCall<IUpdateView>
{
    public void Call(IUpdateView node, float deltaTime) => node.UpdateView(deltaTime);
}

internal readonly struct ViewLateCall : IPassCall<IUpdateViewLate>
{
    public void Call(IUpdateViewLate node, float deltaTime) => node.UpdateViewLate(deltaTime);
}

/// <summary>Walks an update table in slot order, skipping ids that wait for removal.</summary>
internal static class NodePass
{
    internal static void Run<T, TCall>(SlotTable<T> table, OrderedIdSet waitRemove, float deltaTime)
        where T : class
        where TCall : struct, IPassCall<T>
    {
        var call = default(TCall);
        var entries = table.Entries;
        int slots = table.SlotCount;
        int slot = 0;
        // The handler sits outside the loop so the walk itself stays tight; a throwing node is logged and skipped.
        while (slot < slots)
        {
            try
            {
                for (; slot < slots; slot++)
                {
                    var node = entries[slot].Value;
                    if (node is null) continue;
                    if (waitRemove.Count != 0 && waitRemove.Contains(entries[slot].Id)) continue;
                    call.Call(node, deltaTime);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
                slot++;
            }
        }
    }
}
