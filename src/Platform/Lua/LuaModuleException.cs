namespace Platform.Lua;

/// <summary>A refusal inside a native module; the module answers nil and the message instead of raising.</summary>
internal sealed class LuaModuleException(string message) : Exception(message);
