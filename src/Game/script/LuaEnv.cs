using System.Collections.Concurrent;
using System.Text;
using KeraLua;
using NLua;
using NLua.Exceptions;

/// <summary>
/// The one Lua environment: the runtime with its binding layer, a private error handler that adds the Lua
/// traceback, and protected calls from compiled code into script functions. Main thread only.
/// </summary>
public sealed class LuaEnv : IDisposable
{
    // The message handler of every protected call: strings get the traceback appended; a non-string error
    // (a .NET exception raised through the binding) is kept as it is, beside its traceback.
    private const string MessageHandlerChunk = """
        local traceback, type, tostring = debug.traceback, type, tostring
        return function(e)
          if type(e) == 'string' then return traceback(e, 2) end
          return { e, traceback(tostring(e), 2) }
        end
        """;

    private readonly ConcurrentQueue<int> _releasedReferences = new();
    private readonly int _messageHandler;
    // Kept for the life of the state: native code holds their functions.
    private readonly LuaEnvBindingGuard[] _bindingGuards;

    public LuaEnv()
    {
        ScriptCallbackBindings.Register();
        Lua = new NLua.Lua();
        State.Encoding = Encoding.UTF8;
        _bindingGuards = LuaEnvBindingGuard.Install(State);
        _messageHandler = RefChunkResult(MessageHandlerChunk, "=messagehandler");
        Objects = new LuaObjectTable(Lua);
    }

    /// <summary>The .NET objects scripts hold.</summary>
    internal LuaObjectTable Objects { get; }

    public NLua.Lua Lua { get; }

    public KeraLua.Lua State => Lua.State;

    public bool IsDisposed { get; private set; }

    /// <summary>Makes a new empty table in this environment.</summary>
    public LuaTable NewTable()
    {
        State.NewTable();
        return (LuaTable)Lua.Pop();
    }

    /// <summary>Pushes a value by the host's marshalling rules.</summary>
    public void Push(object? value) => LuaValues.Push(this, value);

    /// <summary>Pops the top value as a .NET object of the binding layer.</summary>
    internal object? PopObject() => Lua.Pop();

    /// <summary>Reads the value at <paramref name="index"/> as a .NET object, leaving the stack as it was.</summary>
    internal object? ToObject(int index)
    {
        State.PushCopy(index);
        return Lua.Pop();
    }

    /// <summary>Pops the top value into the registry and answers the reference.</summary>
    internal int RefTop() => State.Ref(LuaRegistry.Index);

    internal void PushRef(int reference) => State.RawGetInteger(LuaRegistry.Index, reference);

    internal void Unref(int reference)
    {
        if (!IsDisposed) State.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>Queues a reference for release on the main thread (from finalizers).</summary>
    internal void ReleaseLater(int reference)
    {
        if (!IsDisposed) _releasedReferences.Enqueue(reference);
    }

    /// <summary>Per-frame tick: releases the references whose .NET holders were collected.</summary>
    public void Tick()
    {
        if (IsDisposed) return;
        while (_releasedReferences.TryDequeue(out int reference)) State.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>Starts a protected call: pushes the message handler and answers the stack top before it.
    /// The caller then pushes the function and its arguments and calls <see cref="Invoke"/>.</summary>
    internal int BeginCall()
    {
        int top = State.GetTop();
        if (!State.CheckStack(8)) throw new LuaCallException("Lua stack overflow");
        PushRef(_messageHandler);
        return top;
    }

    /// <summary>Runs the call begun at <paramref name="top"/>. On success the results sit from top + 2;
    /// on a script error the stack is restored and the error is thrown with its traceback.</summary>
    internal void Invoke(int top, int argumentCount, int resultCount)
    {
        var status = State.PCall(argumentCount, resultCount, top + 1);
        if (status == LuaStatus.OK) return;
        var error = TakeError(top + 2);
        State.SetTop(top);
        throw error;
    }

    /// <summary>Ends a call begun at <paramref name="top"/>, dropping the handler and any results.</summary>
    internal void EndCall(int top) => State.SetTop(top);

    internal void EnsureStack(int slots)
    {
        if (!State.CheckStack(slots)) throw new LuaCallException("Lua stack overflow");
    }

    private LuaCallException TakeError(int index)
    {
        switch (State.Type(index))
        {
            case LuaType.String:
                return new LuaCallException(State.ToString(index, false));
            case LuaType.Table:
                State.RawGetInteger(index, 2);
                string trace = State.ToString(-1, false) ?? "";
                State.Pop(1);
                State.RawGetInteger(index, 1);
                object? original = PopObject();
                Exception? inner = original as Exception;
                if (original is LuaScriptException { IsNetException: true, InnerException: { } netException }) inner = netException;
                return new LuaCallException(trace, inner);
            default:
                return new LuaCallException("script error: " + (ToObject(index)?.ToString() ?? "nil"));
        }
    }

    /// <summary>Runs a text chunk that returns one value and keeps that value in the registry.</summary>
    internal int RefChunkResult(string chunk, string chunkName)
    {
        int top = State.GetTop();
        if (State.LoadString(chunk, chunkName) != LuaStatus.OK || State.PCall(0, 1, 0) != LuaStatus.OK)
        {
            string message = State.ToString(-1, false) ?? "unknown error";
            State.SetTop(top);
            throw new LuaCallException(message);
        }
        return RefTop();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _releasedReferences.Clear();
        Lua.Dispose();
    }
}
