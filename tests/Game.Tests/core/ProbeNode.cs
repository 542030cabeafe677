/*
 * Gives tests a node whose lifecycle and update calls can be observed and interrupted. Each call
 * adds "name.Step" to the journal, and some then run an optional hook through which a test can act
 * in the middle of the loop.
 */
using Nodes;

namespace Game.Tests.Core;

/// <summary>A node that implements every lifecycle and update interface and writes each call to a journal.</summary>
internal class ProbeNode : Node, ICtor, IEnterTree, IReady, IExitTree, IDestroy,
    IUpdateLogicPre, IUpdateLogic, IUpdateLogicLate, IUpdateLogicFinal, IUpdateView, IUpdateViewLate
{
    /// <summary>
    /// Usually shared by several probes, so the order of calls between nodes can be compared as
    /// well as within one.
    /// </summary>
    readonly Journal _journal;

    public ProbeNode(string name, Journal journal)
    {
        Name = name;
        _journal = journal;
    }

    /// <summary>
    /// Passes a chosen id to the base class instead of letting it pick one.
    /// </summary>
    public ProbeNode(string name, Journal journal, int nodeID) : base(nodeID)
    {
        Name = name;
        _journal = journal;
    }

    public string Name { get; }

    /// <summary>
    /// The hooks run after their journal entry, so whatever a hook sets off is listed behind the
    /// call that caused it. An unset hook does nothing.
    /// </summary>
    public Action? OnCtor { get; set; }
    public Action? OnReady { get; set; }
    public Action? OnLogic { get; set; }
    public Action? OnView { get; set; }
    public Action? OnExitTree { get; set; }
    public Action? OnDestroy { get; set; }

    /// <summary>
    /// Holds only the latest step's value and stays 0 until the first one.
    /// </summary>
    public float LastLogicDelta { get; private set; }
    public float LastViewDelta { get; private set; }

    public void Ctor()
    {
        _journal.Add(Name + ".Ctor");
        OnCtor?.Invoke();
    }

    public void EnterTree() => _journal.Add(Name + ".EnterTree");

    public void Ready()
    {
        _journal.Add(Name + ".Ready");
        OnReady?.Invoke();
    }

    public void ExitTree()
    {
        _journal.Add(Name + ".ExitTree");
        OnExitTree?.Invoke();
    }

    public void Destroy()
    {
        _journal.Add(Name + ".Destroy");
        OnDestroy?.Invoke();
    }

    public void UpdateLogicPre(float deltaTime) => _journal.Add(Name + ".LogicPre");

    public void UpdateLogic(float deltaTime)
    {
        // Stored before the hook runs, so OnLogic can already read this step's value.
        LastLogicDelta = deltaTime;
        _journal.Add(Name + ".Logic");
        OnLogic?.Invoke();
    }

    public void UpdateLogicLate(float deltaTime) => _journal.Add(Name + ".LogicLate");

    public void UpdateLogicFinal(float deltaTime) => _journal.Add(Name + ".LogicFinal");

    public void UpdateView(float deltaTime)
    {
        LastViewDelta = deltaTime;
        _journal.Add(Name + ".View");
        OnView?.Invoke();
    }

    public void UpdateViewLate(float deltaTime) => _journal.Add(Name + ".ViewLate");

    public override string ToString() => Name;
}
