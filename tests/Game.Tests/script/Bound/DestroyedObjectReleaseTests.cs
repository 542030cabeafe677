/*
 * Checks that destroying a scene object frees it on both the Lua and the .NET side, even when a
 * script closure and the object refer to each other. One test opens a panel, clicks its button,
 * destroys it and collects both heaps; the other keeps a Lua global on a destroyed object and
 * checks how it then behaves. Env.Objects.Held lists what the binding's table still holds. In both
 * tests a frame must run after Destroy before the result is read.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Game.Tests.Script.Bound;

/// <summary>What the scripts hold of a destroyed object: its listeners' functions and its entry in the binding's table.</summary>
public sealed class DestroyedObjectReleaseTests
{
    // A panel whose click closure captures self, which holds the panel's transform: a loop across both heaps.
    const string PanelClass = """
        local Panel = {}
        Panel.__index = Panel
        function Panel.create() return setmetatable({}, Panel) end
        function Panel:OnAwake(transform)
          self.transform = transform
          instances[self] = true
          pendingButton.OnClick:AddListener(function() clicks = clicks + 1; self.last = self.transform.SceneObject.Name end)
        end
        return Panel
        """;

    static LuaHostFixture NewHost()
    {
        ComponentRegistry.Register<LuaBehaviour>();
        var lua = new LuaHostFixture();
        // The weak keys let instances find the panel's Lua object without keeping it alive, so an
        // empty table later proves that it was collected.
        lua.Run("clicks = 0 instances = setmetatable({}, { __mode = 'k' })");
        return lua;
    }

    /// <summary>
    /// Kept out of line so that the panel and button locals die with this stack frame; inlined into
    /// the test, they could still root the objects during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference Panel, Button Other) OpenClickAndClose(LuaHostFixture lua)
    {
        var panel = new SceneObject("Panel");
        var button = new SceneObject("Button");
        button.Transform.SetParent(panel.Transform, false);
        lua.Env.Lua["pendingButton"] = button.AddComponent<Button>();
        // The panel is switched off while the component is added, so luaClassFile is set before
        // activation creates the instance and runs OnAwake. pendingButton must be set by then, and
        // is cleared afterwards so that the global does not hold the button.
        panel.SetActive(false);
        panel.AddComponent<LuaBehaviour>().luaClassFile = "UI/Panel";
        panel.SetActive(true);
        lua.Env.Lua["pendingButton"] = null;
        button.GetComponent<Button>()!.Press();
        Assert.Equal(1L, lua.Value("clicks"));
        Assert.Equal("Panel", lua.Value("next(instances).last"));

        var other = new SceneObject("Other").AddComponent<Button>();
        lua.Env.Lua["other"] = other;
        lua.Run("other.OnClick:AddListener(function() clicks = clicks + 10 end)");
        Engine.Object.Destroy(panel);
        // Only a weak reference to the panel leaves this method; the other button is returned
        // strongly because it must stay alive and keep its listener.
        return (new WeakReference(panel), other);
    }

    [Fact]
    public void A_destroyed_panel_whose_click_closure_captures_it_is_collected_on_both_sides()
    {
        using var lua = NewHost();
        lua.AddModule("UI/Panel", PanelClass);
        var (panel, other) = OpenClickAndClose(lua);
        lua.Frame(0.02f);

        // What one heap lets go may be all that held an object in the other, so each round
        // collects Lua, then .NET, then waits for finalizers, and a second round picks up what the
        // first released.
        for (int i = 0; i < 2; i++)
        {
            lua.Host.GC();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        GC.Collect();

        Assert.Null(lua.Value("next(instances)"));
        Assert.False(panel.IsAlive);
        Assert.DoesNotContain(lua.Env.Objects.Held<SceneObject>(), o => o.Name is "Panel" or "Button");
        // A live control keeps its script listener.
        other.Press();
        // One click from the panel's button plus 10 from the live one gives 11, so the release
        // took only the destroyed object's listeners.
        Assert.Equal(11L, lua.Value("clicks"));
    }

    [Fact]
    public void A_destroyed_object_a_script_still_names_is_let_go_and_reads_as_an_empty_object()
    {
        using var lua = NewHost();
        var kept = new SceneObject("Kept");
        var gone = new SceneObject("Gone");
        lua.Env.Lua["kept"] = kept;
        lua.Env.Lua["gone"] = gone;
        Assert.Contains(gone, lua.Env.Objects.Held<SceneObject>());

        Engine.Object.Destroy(gone);
        lua.Frame(0.02f);

        Assert.DoesNotContain(gone, lua.Env.Objects.Held<SceneObject>());
        Assert.Contains(kept, lua.Env.Objects.Held<SceneObject>());
        Assert.Equal("Kept", lua.Value("kept.Name"));
        // The script's variable still exists but its entry is gone, so members read as nil without
        // raising an error, and tostring begins with "destroyed".
        Assert.Null(lua.Value("gone.Name"));
        Assert.StartsWith("destroyed", (string)lua.Value("tostring(gone)")!);
        // Handed to a member that wants a scene object, it is refused as a script error.
        Assert.ThrowsAny<Exception>(() => lua.Run("kept.Transform:SetParent(gone, false)"));
        // The refused call changed nothing: kept has no parent.
        Assert.Null(kept.Transform.Parent);
        // Pushed again (here from compiled code), the object gets a new entry.
        lua.Env.Lua["again"] = gone;
        // The new entry belongs to 'again' and reaches the object's members once more, although
        // the object is destroyed.
        Assert.Equal("Gone", lua.Value("again.Name"));
    }
}
