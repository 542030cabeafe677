/*
 * Supplies the adapters that let compiled code hold a script function as an ordinary delegate.
 * Register walks a table of callback and adapter types once and passes each pair to NLua, which
 * creates an adapter when a script function is given where such a delegate is expected. The
 * delegate then points at the adapter's CallFunction, which packs its arguments into one array and
 * goes through Run or Answer in the shared base class. That base finds a live wrapper for the
 * function at call time, until ReleaseListener ends the adapter's use.
 */
using System.Numerics;
using Engine.UI;
using NLua;
using NLua.Method;

/// <summary>
/// How the binding turns a script function into one of the own callback types: each type gets an implementation
/// that calls the function by the host's marshalling rules (argument lists spread, bytes as strings, vectors as
/// tables). The binding keeps these implementations for the whole process. The plain action types (the controls'
/// events) go through them too, so a destroyed control releases the script functions it was handed.
/// </summary>
internal static class ScriptCallbackBindings
{
    /// <summary>
    /// NLua binds the delegate to the method named CallFunction, so the name must stay and its
    /// signature must fit the callback type on the left. Callback types of equal shape can share an
    /// adapter: VoidDelegate and Action both use VoidCall.
    /// </summary>
    static readonly (Type Callback, Type Implementation)[] Bindings =
    [
        (typeof(VoidDelegate), typeof(VoidCall)),
        (typeof(VoidIntDelegate), typeof(VoidIntCall)),
        (typeof(VoidStringPObjsDelegate), typeof(VoidStringPObjsCall)),
        (typeof(LuaFunctionDelegate), typeof(ObjPObjsCall)),
        (typeof(ObjPObjsDelegate), typeof(ObjPObjsCall)),
        (typeof(LuaTableDelegate), typeof(LuaTableCall)),
        (typeof(VoidStringDelegate), typeof(VoidStringCall)),
        (typeof(VoidStringStringDelegate), typeof(VoidStringStringCall)),
        (typeof(VoidFloatDelegate), typeof(VoidFloatCall)),
        (typeof(VoidBytesDelegate), typeof(VoidBytesCall)),
        (typeof(VoidObjDelegate), typeof(VoidObjCall)),
        (typeof(VoidSceneObjectDelegate), typeof(VoidSceneObjectCall)),
        (typeof(VoidPObjsDelegate), typeof(VoidPObjsCall)),
        (typeof(VoidObjPObjsDelegate), typeof(VoidObjPObjsCall)),
        (typeof(VoidStringObjPObjsDelegate), typeof(VoidStringObjPObjsCall)),
        (typeof(VoidStringSceneObjectPObjsDelegate), typeof(VoidStringSceneObjectPObjsCall)),
        (typeof(VoidLuaTableDelegate), typeof(VoidLuaTableCall)),
        (typeof(VoidLuaTableFloatDelegate), typeof(VoidLuaTableFloatCall)),
        (typeof(VoidLuaTableSceneObjectDelegate), typeof(VoidLuaTableSceneObjectCall)),
        (typeof(VoidLuaTableStringDelegate), typeof(VoidLuaTableStringCall)),
        (typeof(VoidLuaTablePObjsDelegate), typeof(VoidLuaTablePObjsCall)),
        (typeof(Action), typeof(VoidCall)),
        (typeof(Action<bool>), typeof(VoidBoolCall)),
        (typeof(Action<int>), typeof(VoidIntCall)),
        (typeof(Action<float>), typeof(VoidFloatCall)),
        (typeof(Action<string>), typeof(VoidStringCall)),
        (typeof(Action<Vector2>), typeof(VoidVector2Call)),
    ];

    /// <summary>
    /// Guards Register; it turns true only after the whole table has been handed over, so a run
    /// that throws part-way can be repeated.
    /// </summary>
    static bool registered;

    /// <summary>Hands the implementations to the binding; once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        // The binding stores delegate implementations process-wide; any environment can register them.
        using var lua = new NLua.Lua();
        foreach (var (callback, implementation) in Bindings) lua.RegisterLuaDelegateType(callback, implementation);
        registered = true;
    }

    /// <summary>A script function behind a callback, called through the host's marshalling.</summary>
    public abstract class ScriptCall : LuaDelegate, IReleasableListener
    {
        LuaScriptFunction? script;
        bool released;

        /// <summary>
        /// Resolved at each call rather than once: a live wrapper is reused, otherwise a new one is
        /// made from the current script environment. Without a usable environment the result is
        /// null and the call does nothing, but a later call tries again.
        /// </summary>
        LuaScriptFunction? Script
        {
            get
            {
                if (released) return null;
                if (script is { IsAlive: true }) return script;
                script = LuaMgr.Instance?.Env is { IsDisposed: false } env ? LuaScriptFunction.From(env, Function) : null;
                return script;
            }
        }

        /// <summary>Drops both holds on the script function; later calls do nothing.</summary>
        public void ReleaseListener()
        {
            // Set before the disposals and never reset. Function keeps its reference after being
            // disposed, so this flag is what stops the getter from wrapping it again.
            released = true;
            script?.Dispose();
            script = null;
            Function?.Dispose();
        }

        protected void Run(params object?[] args) => Script?.Call(args);

        /// <summary>
        /// Gives null when no wrapper can be had, so callers can't tell that from a script function
        /// that returned nil.
        /// </summary>
        protected object? Answer(params object?[] args) => Script?.Invoke(args);

        /// <summary>
        /// Joins fixed and variable arguments into a new array, leaving the caller's array
        /// untouched. With lead [text, value] and three more arguments, the result has 5 slots and
        /// rest starts at index 2; a null rest adds nothing.
        /// </summary>
        protected static object?[] Spread(object?[]? lead, object?[]? rest)
        {
            int leadCount = lead?.Length ?? 0;
            int restCount = rest?.Length ?? 0;
            var all = new object?[leadCount + restCount];
            lead?.CopyTo(all, 0);
            rest?.CopyTo(all, leadCount);
            return all;
        }
    }

    public sealed class VoidCall : ScriptCall
    {
        public void CallFunction() => Run();
    }

    public sealed class VoidBoolCall : ScriptCall
    {
        public void CallFunction(bool value) => Run(value);
    }

    public sealed class VoidVector2Call : ScriptCall
    {
        public void CallFunction(Vector2 value) => Run(value);
    }

    public sealed class VoidIntCall : ScriptCall
    {
        public void CallFunction(int value) => Run(value);
    }

    public sealed class VoidStringPObjsCall : ScriptCall
    {
        public void CallFunction(string text, object?[]? args) => Run(Spread([text], args));
    }

    public sealed class ObjPObjsCall : ScriptCall
    {
        /// <summary>
        /// A null list becomes an empty one, so the script function is called without arguments.
        /// </summary>
        public object? CallFunction(object?[]? args) => Answer(args ?? []);
    }

    public sealed class LuaTableCall : ScriptCall
    {
        /// <summary>
        /// A result that is not a table comes back as null instead of raising a cast error.
        /// </summary>
        public LuaTable? CallFunction() => Answer() as LuaTable;
    }

    public sealed class VoidStringCall : ScriptCall
    {
        public void CallFunction(string text) => Run(text);
    }

    public sealed class VoidStringStringCall : ScriptCall
    {
        public void CallFunction(string first, string second) => Run(first, second);
    }

    public sealed class VoidFloatCall : ScriptCall
    {
        public void CallFunction(float value) => Run(value);
    }

    public sealed class VoidBytesCall : ScriptCall
    {
        /// <summary>
        /// A byte array is not an object array, so params wraps it and the script function receives
        /// one argument, not one per byte.
        /// </summary>
        public void CallFunction(byte[] bytes) => Run(bytes);
    }

    public sealed class VoidObjCall : ScriptCall
    {
        /// <summary>
        /// The static type is object, so even an object array or null held in value travels as a
        /// single argument; VoidPObjsCall is the one that spreads.
        /// </summary>
        public void CallFunction(object? value) => Run(value);
    }

    public sealed class VoidSceneObjectCall : ScriptCall
    {
        public void CallFunction(Engine.SceneObject? go) => Run(go);
    }

    public sealed class VoidPObjsCall : ScriptCall
    {
        public void CallFunction(object?[]? args) => Run(args ?? []);
    }

    public sealed class VoidObjPObjsCall : ScriptCall
    {
        public void CallFunction(object? value, object?[]? args) => Run(Spread([value], args));
    }

    public sealed class VoidStringObjPObjsCall : ScriptCall
    {
        /// <summary>
        /// A null value still fills its slot, so the variable arguments begin at the third script
        /// parameter either way.
        /// </summary>
        public void CallFunction(string text, object? value, object?[]? args) => Run(Spread([text, value], args));
    }

    public sealed class VoidStringSceneObjectPObjsCall : ScriptCall
    {
        public void CallFunction(string text, Engine.SceneObject? go, object?[]? args) => Run(Spread([text, go], args));
    }

    public sealed class VoidLuaTableCall : ScriptCall
    {
        public void CallFunction(LuaTable? table) => Run(table);
    }

    public sealed class VoidLuaTableFloatCall : ScriptCall
    {
        public void CallFunction(LuaTable? table, float value) => Run(table, value);
    }

    public sealed class VoidLuaTableSceneObjectCall : ScriptCall
    {
        public void CallFunction(LuaTable? table, Engine.SceneObject? go) => Run(table, go);
    }

    public sealed class VoidLuaTableStringCall : ScriptCall
    {
        public void CallFunction(LuaTable? table, string text) => Run(table, text);
    }

    public sealed class VoidLuaTablePObjsCall : ScriptCall
    {
        /// <summary>
        /// The table leads as the first script argument, even when null, and the list follows it.
        /// </summary>
        public void CallFunction(LuaTable? table, object?[]? args) => Run(Spread([table], args));
    }
}
