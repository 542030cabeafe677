/*
 * Gives each Lua module test a fresh state in which parson and cmsgpack are globals. The
 * constructor's order matters: the modules are registered before the helper chunk runs, because
 * that chunk loads them with require.
 */
using System.Text;
using Platform.Lua;

namespace Platform.Tests.Lua;

/// <summary>A Lua state with the native modules and a few helpers: hex(s), unhex(h), same(a, b) (deep equality).</summary>
internal sealed class LuaModuleFixture : IDisposable
{
    /// <summary>
    /// The outer parentheses in hex and unhex drop the replacement count that gsub returns second.
    /// In same, 1 and 1.0 differ because math.type is compared, and the second loop finds keys that
    /// exist in b alone.
    /// </summary>
    private const string Helpers = """
        parson = require 'parson'
        cmsgpack = require 'cmsgpack'
        function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
        function unhex(h) return (h:gsub('%s', ''):gsub('..', function(x) return string.char(tonumber(x, 16)) end)) end
        function same(a, b)
          if type(a) ~= type(b) then return false end
          if type(a) == 'number' then return math.type(a) == math.type(b) and a == b end
          if type(a) ~= 'table' then return a == b end
          for k, v in pairs(a) do if not same(v, b[k]) then return false end end
          for k in pairs(b) do if a[k] == nil then return false end end
          return true
        end
        """;

    public NLua.Lua Lua { get; } = new();

    public LuaModuleFixture()
    {
        Lua.State.Encoding = Encoding.UTF8;
        LuaNativeModules.Register(Lua.State);
        Lua.DoString(Helpers);
    }

    public object?[] Run(string chunk) => Lua.DoString(chunk);

    /// <summary>
    /// Keeps the first result; a chunk that returns nothing gives null, just as nil does.
    /// </summary>
    public object? Value(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    public void Dispose() => Lua.Dispose();
}
