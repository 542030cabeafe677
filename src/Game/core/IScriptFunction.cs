/// <summary>A script function held by compiled code and called back later (timers, callbacks).
/// Disposing it releases the script side's reference.</summary>
public interface IScriptFunction : IDisposable
{
    /// <summary>Calls the function with the arguments spread as separate script values.</summary>
    void Call(params object?[] args);

    /// <summary>Calls the function with the arguments spread and answers its first result (null for none or nil).</summary>
    object? Invoke(params object?[] args);
}
