using Engine;
using NLua;

// The callback types through which compiled code calls script functions. An argument list (params) is spread
// into separate script arguments; a callback with a result answers the script function's first result.

public delegate void VoidDelegate();

public delegate void VoidIntDelegate(int value);

public delegate void VoidStringPObjsDelegate(string text, params object?[]? args);

public delegate object? LuaFunctionDelegate(params object?[]? args);

public delegate object? ObjPObjsDelegate(params object?[]? args);

public delegate LuaTable? LuaTableDelegate();

public delegate void VoidStringDelegate(string text);

public delegate void VoidStringStringDelegate(string first, string second);

public delegate void VoidFloatDelegate(float value);

public delegate void VoidBytesDelegate(byte[] bytes);

public delegate void VoidObjDelegate(object? value);

public delegate void VoidSceneObjectDelegate(SceneObject? go);

public delegate void VoidPObjsDelegate(params object?[]? args);

public delegate void VoidObjPObjsDelegate(object? value, params object?[]? args);

public delegate void VoidStringObjPObjsDelegate(string text, object? value, params object?[]? args);

public delegate void VoidStringSceneObjectPObjsDelegate(string text, SceneObject? go, params object?[]? args);

public delegate void VoidLuaTableDelegate(LuaTable? table);

public delegate void VoidLuaTableFloatDelegate(LuaTable? table, float value);

public delegate void VoidLuaTableSceneObjectDelegate(LuaTable? table, SceneObject? go);

public delegate void VoidLuaTableStringDelegate(LuaTable? table, string text);

public delegate void VoidLuaTablePObjsDelegate(LuaTable? table, params object?[]? args);
