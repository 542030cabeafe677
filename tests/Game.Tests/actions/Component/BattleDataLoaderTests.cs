/*
 * Drives BattleDataLoader and ActionMachineHelper against three JSON documents: one that reads,
 * one with a key that is rejected, and one that reads but has authoring faults. The constructor
 * resets the helper's static state, registers the config types, writes the documents, builds the
 * asset manager and creates the loader, so each test starts inside a battle. A battle ends when
 * the loader's scene object is destroyed and a frame has run. Dispose ends it the same way, then
 * clears the statics, which would otherwise reach later tests.
 */
using Engine;
using Orvel;
using Orvel.AM;
using Platform.Assets;

namespace Game.Tests.Actions.Component;

public sealed class BattleDataLoaderTests : IDisposable
{
    const string Good = """
        {"firstStateName": "Idle", "states": [
          {"stateName": "Idle", "enableLoop": true, "frameCount": 4},
          {"stateName": "DeadGround", "enableLoop": true, "frameCount": 2}]}
        """;

    readonly Data.Assets.GameAssetWorld world = new();
    readonly LogCapture log = new();
    readonly AssetsMgr assets;

    public BattleDataLoaderTests()
    {
        ActionMachineHelper.ResetForTests();
        GameConfigTypes.Register();
        world.Write("MachineConfigs/MC_Good.asset.json", Good);
        world.Write("MachineConfigs/MC_Bad.asset.json", "{\"firstStateName\": \"Idle\", \"states\": [{\"StateName\": \"Idle\"}]}");
        // Gives four warnings. The first Idle neither loops nor names a next state, and its window
        // 2-4 passes its last frame, 3. The second Idle loops, so it adds only the repeated name.
        // DeadGround does not loop.
        world.Write("MachineConfigs/MC_Faults.asset.json", """
            {"firstStateName": "Idle", "states": [
              {"stateName": "Idle", "frameCount": 4, "actions": [{"$type": "Character.ConditionConfig, Game", "beginFrame": 2, "endFrame": 4, "StateName": "Idle"}]},
              {"stateName": "Idle", "enableLoop": true, "frameCount": 1},
              {"stateName": "DeadGround", "nextStateName": "Idle", "frameCount": 2}]}
            """);
        assets = world.CreateManager(AssetPlayMode.EditorSimulate);
        // Create refuses while a loader exists, so this also shows that the previous test's loader
        // is gone.
        Assert.True(BattleDataLoader.Create());
    }

    public void Dispose()
    {
        // A test may have ended the battle itself; Instance is then null and there is nothing left
        // to destroy.
        if (BattleDataLoader.Instance is { } loader) Engine.Object.Destroy(loader.SceneObject);
        world.Frame();
        ActionMachineHelper.ResetForTests();
        ActionMachineComponent.ClearLoggedFaults();
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_second_create_during_a_battle_keeps_the_first_loader()
    {
        var first = BattleDataLoader.Instance;

        Assert.False(BattleDataLoader.Create());
        Assert.Same(first, BattleDataLoader.Instance);
        Assert.IsType<OmbrelActionMachineLoader>(first!.ActionMachineLoader);
        Assert.Same(Scenes.KeptScene, first.SceneObject.Scene);
    }

    [Fact]
    public void Ending_the_battle_forgets_machine_configs_keeps_state_configs_and_releases_the_assets()
    {
        var config = ActionMachineHelper.GetMachineConfig("MC_Good");
        var idle = ActionMachineHelper.GetStateConfig("MC_Good", "Idle");
        Assert.Equal(4, config.states[0].frames.Count);
        // The cache key drops the .json ending of the written document. The handle is fetched
        // before the destroy because afterwards the cache answers null.
        var handle = assets.GetCacheHandle("MachineConfigs/MC_Good.asset");
        Assert.NotNull(handle);

        Engine.Object.Destroy(BattleDataLoader.Instance!.SceneObject);
        world.Frame();

        Assert.Null(BattleDataLoader.Instance);
        Assert.Empty(ActionMachineHelper.loadedConfig);
        // State configs outlive the battle, so the same instance comes back although its machine
        // config can no longer be loaded.
        Assert.Same(idle, ActionMachineHelper.GetStateConfig("MC_Good", "Idle"));
        Assert.False(handle!.IsValid);
        Assert.Null(assets.GetCacheHandle("MachineConfigs/MC_Good.asset"));
        Assert.Throws<RuntimeException>(() => ActionMachineHelper.GetMachineConfig("MC_Good"));
    }

    [Theory]
    [InlineData("MC_None")]
    [InlineData("MC_Bad")]
    public void A_config_that_is_missing_or_does_not_read_raises_on_every_ask(string name)
    {
        // The second pass shows that a failed load is not remembered as a result: the same error
        // is raised again instead of a null coming back.
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<RuntimeException>(() => ActionMachineHelper.GetMachineConfig(name));
            Assert.Contains("状态机配置 " + name + " 未找到", e.Message);
        }
        // Only a document that exists can report a position. Its key StateName differs from
        // stateName in case alone and is still rejected.
        if (name == "MC_Bad")
            Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Config document \"MachineConfigs/MC_Bad.asset\" at 'states[0].StateName' (line 1"));
    }

    [Fact]
    public void A_missing_configs_handle_is_kept_and_released_with_the_battle()
    {
        // The load fails, yet its handle stays cached, so ClearHandles has to release it along
        // with those of good loads.
        Assert.Throws<RuntimeException>(() => ActionMachineHelper.GetMachineConfig("MC_None"));
        var handle = assets.GetCacheHandle("MachineConfigs/MC_None.asset");
        Assert.NotNull(handle);

        BattleDataLoader.Instance!.ClearHandles();

        Assert.False(handle!.IsValid);
    }

    [Fact]
    public void Authoring_faults_are_warned_naming_the_document_and_state()
    {
        ActionMachineHelper.GetMachineConfig("MC_Faults");

        var warnings = log.Messages(LogType.Warning).Where(m => m.StartsWith("Machine config \"MachineConfigs/MC_Faults.asset\"")).ToArray();
        Assert.Contains(warnings, m => m.Contains("state \"Idle\": it does not loop and has no nextStateName"));
        Assert.Contains(warnings, m => m.Contains("state \"Idle\": ConditionConfig window 2-4 lies outside the state's 4 frames"));
        Assert.Contains(warnings, m => m.Contains("state \"Idle\": the name is used again"));
        Assert.Contains(warnings, m => m.Contains("state \"DeadGround\": a death state must loop"));
        // The exact count catches a fault that is reported twice or a warning nobody expected.
        Assert.Equal(4, warnings.Length);
        Assert.DoesNotContain(log.Messages(LogType.Warning), m => m.Contains("MC_Good"));
    }
}
