/*
 * Follows characters from the factory call to a finished view, and through the ways that road can
 * end early. With a new view the factory returns while loading is still under way, and the
 * character joins the registry once world frames have completed the load. With a pooled view the
 * whole road runs inside the factory call. The remaining tests check what each kind is given on
 * the way: components, AI, body settings, events and the main player role. Several edit config
 * rows in place before spawning, and listeners on shared events are removed in finally blocks.
 */
using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Factories;

public sealed class SpawnRoadTests : IDisposable
{
    readonly SpawnWorld world = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The height of 5 is there to be dropped, since a ready enemy stands at 0. The default spot
    /// (2, 2) lies inside the grid that LoadPathGrid makes, and (-5, -5) lies outside it.
    /// </summary>
    static EnemyData Goblin(int nodeID, float x = 2f, float z = 2f) =>
        new() { ServerNodeID = nodeID, EnemyConfigID = 2001, AttrID = 1, Position = new Vector3(x, 5f, z), MonsterLevel = 3 };

    Enemy Spawned(int nodeID)
    {
        var enemy = EnemyFactory.CreateEnemy(Goblin(nodeID), true)!;
        world.RunUntilReady(enemy);
        return enemy;
    }

    [Fact]
    public void A_new_view_completes_a_frame_later_after_the_attributes_were_written()
    {
        // The name is the one SpawnRoad.ConfigName derives from the model path
        // "Characters/Enemy/Goblin".
        world.Machine("MC_Enemy/Goblin");
        var enemy = EnemyFactory.CreateEnemy(Goblin(9001), true)!;

        // No frame has run yet: the view is loading and the registry is empty, but the attributes
        // are already there, with 120 health from template 1.
        Assert.True(enemy.IsViewObjLoading);
        Assert.False(enemy.IsViewObjReady);
        Assert.Empty(world.Mgr.GetAllEnemiesList());
        Assert.Equal(120f, enemy.Attr[AttrHash.HPMax]);

        world.RunUntilReady(enemy);
        Assert.True(enemy.IsViewObjReady);
        Assert.False(enemy.IsViewObjLoading);
        Assert.Same(enemy, world.Mgr.GetAllEnemiesDic()[9001]);
        // The view is renamed to its model path without the leading folder, followed by the config
        // ID.
        Assert.Equal("Enemy/Goblin_2001", enemy.sceneObject!.Name);
        Assert.NotNull(enemy.sceneObject.GetComponent<MaterialController>());
        Assert.Equal(new Vector3(2f, 0f, 2f), enemy.transform!.Position);
        Assert.Equal(3, enemy.Level);
    }

    [Fact]
    public void A_pooled_view_runs_the_whole_road_inside_the_factory_call_before_the_attributes()
    {
        world.Machine("MC_Enemy/Goblin");
        var first = Spawned(9001);
        var view = first.sceneObject;
        // Puts the view into the pool, from which the next goblin takes it without a load.
        EnemyFactory.RecycleViewObj(first);
        Assert.Null(first.sceneObject);
        world.LoadPathGrid();
        // Off the path grid a view that comes up dies at once; the kill report shows what the enemy held then.
        float hpAtReady = -1f;
        // The starting value of -1 tells a probe that did not run from one that read 0.
        world.RandomEvents.Clear();
        Action<RandomEventType, int, int> probe = (type, _, _) =>
        {
            // Runs in the middle of CreateEnemy. The lookup works because the enemy is registered
            // by then, although its attributes are not yet written.
            if (type == RandomEventType.ENEMY_KILL_COUNT) hpAtReady = world.Mgr.GetAllEnemiesDic()[9002].Attr[AttrHash.HPMax];
        };
        EventMgr.Instance.AddListener(EventDefine.DoRandomEvent, probe);
        try
        {
            // The spot is off the grid, so the enemy dies as its view comes up and the probe reads
            // 0 health. The factory writes the attributes after that, hence 120 once the call has
            // returned. Code that runs when a view becomes ready therefore cannot count on
            // attributes in the pooled case.
            var second = EnemyFactory.CreateEnemy(Goblin(9002, -5f, -5f), true)!;

            Assert.True(second.IsViewObjReady);
            Assert.Same(view, second.sceneObject);
            Assert.Equal(0f, hpAtReady);
            Assert.Equal(120f, second.Attr[AttrHash.HPMax]);
            Assert.Equal("Enemy/Goblin_2001", view!.Name);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.DoRandomEvent, probe);
        }
    }

    [Fact]
    public void An_enemy_destroyed_while_its_view_loads_is_never_registered_and_its_view_goes_to_the_pool()
    {
        world.Machine("MC_Enemy/Goblin");
        var enemy = EnemyFactory.CreateEnemy(Goblin(9001), true)!;
        // Destroying the enemy does not end the load. The view still arrives, finds its owner gone
        // and is pooled under its model path.
        GameLoop.CallDestroy(enemy, true);

        // Waits for the end of loading and not for readiness, which this enemy does not reach.
        world.RunUntil(() => !enemy.IsViewObjLoading);

        Assert.Empty(world.Mgr.GetAllEnemiesList());
        Assert.Null(enemy.sceneObject);
        Assert.False(enemy.IsViewObjReady);
        Assert.False(EnemyFactory.mViewObjDictPool.IsEmpty("Characters/Enemy/Goblin"));
    }

    [Fact]
    public void A_view_that_does_not_load_leaves_the_character_unregistered_destroyed_and_without_attributes()
    {
        // The row is changed before the factory reads it. The factory still returns a follower,
        // because the failure shows itself during the load.
        CharacterRows.Follower(3002)!.ResPath = "Characters/Follower/Missing";
        var follower = FollowerFactory.CreateFollower(new FollowerData { FollowerConfigID = 3002, MasterSkillLevel = 1, CampType = 1 }, true)!;

        // Readiness ends the wait too, so a view that did load would fail the checks below instead
        // of keeping the loop running.
        world.RunUntil(() => follower.IsNodeDestroy || follower.IsViewObjReady);

        Assert.True(follower.IsNodeDestroy);
        // The attributes are gone here, unlike with an empty model path, where they can still be
        // read.
        Assert.Null(follower.Attr);
        Assert.False(follower.IsViewObjLoading);
        Assert.Empty(world.Mgr.GetAllFollowerList());
        Assert.NotEmpty(log.Messages(LogType.Error));
    }

    /// <summary>
    /// A null or empty name falls back to "MC_" plus the path with each "Characters/" folder taken
    /// out, wherever it stands: "Pack/Characters/Boss/Characters/King" becomes "MC_Pack/Boss/King".
    /// A name in the row is used as it is.
    /// </summary>
    [Theory]
    [InlineData("", "Characters/Enemy/Goblin", "MC_Enemy/Goblin")]
    [InlineData(null, "Characters/Enemy/Goblin", "MC_Enemy/Goblin")]
    [InlineData("MC_Boss", "Characters/Enemy/Goblin", "MC_Boss")]
    [InlineData("", "Pack/Characters/Boss/Characters/King", "MC_Pack/Boss/King")]
    [InlineData("", "Monsters/Slime", "MC_Monsters/Slime")]
    public void The_machine_config_is_the_row_name_else_the_model_path_without_any_characters_folder(string? amName, string resPath, string expected) =>
        Assert.Equal(expected, SpawnRoad.ConfigName(amName, resPath));

    /// <summary>
    /// Children update in the order they were attached, so moving an AddChild call in a factory
    /// changes behaviour and fails here. FollowerComponent, for instance, comes before the AI on an
    /// enemy but last on a follower and a tower.
    /// </summary>
    public static TheoryData<string, string[]> ComponentOrders => new()
    {
        { "hero", ["ActionMachineComponent", "PassiveSkillComponent", "SkillMgrComponent", "FollowerComponent", "AOIComponent", "BloodBarComponent"] },
        { "enemy", ["ActionMachineComponent", "OutOfControlStateComponent", "AstarComponent", "FollowerComponent", "EnemyAI2Component", "AOIComponent", "BloodBarComponent"] },
        { "follower", ["ActionMachineComponent", "AstarComponent", "FollowerAIComponent", "OutOfControlStateComponent", "AOIComponent", "BloodBarComponent", "FollowerComponent"] },
        { "tower", ["ActionMachineComponent", "OutOfControlStateComponent", "TowerAIComponent", "AOIComponent", "BloodBarComponent", "FollowerComponent"] },
    };

    [Theory]
    [MemberData(nameof(ComponentOrders))]
    public void Each_kind_attaches_its_components_in_their_update_order(string kind, string[] expected)
    {
        ICharacter character = kind switch
        {
            "hero" => PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, IsSelfPlayer = true }),
            "enemy" => EnemyFactory.CreateEnemy(Goblin(9001), true)!,
            "follower" => FollowerFactory.CreateFollower(new FollowerData { FollowerConfigID = 3001, MasterSkillLevel = 1, CampType = 1 }, true)!,
            _ => TowerFactory.CreateTower(new TowerData { ServerNodeID = 7001, TowerID = 4002 }, true)!,
        };
        world.RunUntilReady(character);

        // Compares the first ChildCount entries of Childs, in order, by type name.
        Assert.Equal(expected, character.Childs.Take(character.ChildCount).Select(c => c.GetType().Name));
        Assert.Same(character.GetChild<ActionMachineComponent>(), character.actionMachineComponent);
        // Kinds without a passive skill component pass with null on both sides.
        Assert.Same(character.GetChild<PassiveSkillComponent>(), character.passiveSkillComponent);
        if (character is not Player hero) return;
        Assert.Same(hero.GetChild<SkillMgrComponent>(), hero.skillMgrComponent);
        // The skill manager has to hold the very machine the hero holds, not a second one.
        Assert.Same(hero.actionMachineComponent, hero.skillMgrComponent!.mActionMachineComponent);
    }

    [Fact]
    public void A_created_enemy_raises_the_spawn_trigger_with_its_tag_and_the_air_trigger_when_it_flies()
    {
        var raised = new List<(EPSTriggerType, int)>();
        PassiveSkillComponent.PSEventHandler listener = (trigger, target, tag) => raised.Add((trigger, tag));
        // The event is static, so a listener left on it would go on receiving triggers from later
        // tests.
        PassiveSkillComponent.OnGlobalPSEvent += listener;
        try
        {
            var enemy = EnemyFactory.CreateEnemy(Goblin(9001), true)!;
            var row = CharacterRows.Enemy(enemy.EnemyConfigID)!;
            var expected = new List<(EPSTriggerType, int)> { (EPSTriggerType.EnemySpawn, row.Tag) };
            if (row.IsAirUnit > 0) expected.Add((EPSTriggerType.AirEnemySpawn, row.Tag));
            // No frame is run before this check, so the triggers are raised within the factory
            // call, the spawn trigger first.
            Assert.Equal(expected, raised);
        }
        finally
        {
            PassiveSkillComponent.OnGlobalPSEvent -= listener;
        }
    }

    [Theory]
    [InlineData("enemy", true)]
    [InlineData("enemy", false)]
    [InlineData("follower", false)]
    [InlineData("tower", false)]
    [InlineData("tower", true)]
    public void The_AI_component_takes_the_factory_s_enable_argument_and_the_kind_keeps_its_AI(string kind, bool enableAI)
    {
        ICharacter character = kind switch
        {
            "enemy" => EnemyFactory.CreateEnemy(Goblin(9001), enableAI)!,
            "follower" => FollowerFactory.CreateFollower(new FollowerData { FollowerConfigID = 3001, MasterSkillLevel = 1, CampType = 1 }, enableAI)!,
            _ => TowerFactory.CreateTower(new TowerData { ServerNodeID = 7001, TowerID = 4002 }, enableAI)!,
        };
        world.RunUntilReady(character);

        // For an enemy and a tower the flag alone is not enough: with AI enabled, the AI object
        // must exist too. A follower is judged by its flag.
        bool enabled = character switch
        {
            Enemy enemy => enemy.enemyAICom!.isEnable && enemy.enemyAICom.mEnemyAI is not null,
            Tower tower => tower.GetChild<TowerAIComponent>()!.isEnable && tower.mTowerAI is not null,
            _ => character.GetChild<FollowerAIComponent>()!.isEnable,
        };
        Assert.Equal(enableAI, enabled);
    }

    /// <summary>
    /// The columns are mass, frame skip and whether the unit flies. The wisp shares mass 50 and
    /// frame skip 1 with the goblin and differs in being an air unit.
    /// </summary>
    public static TheoryData<string, float, int, bool> BodySettings => new()
    {
        { "hero", 100f, 0, false },
        { "enemy", 50f, 1, false },
        { "wisp", 50f, 1, true },
        { "follower", 500f, 0, false },
        { "tower", 100f, 0, false },
    };

    [Theory]
    [MemberData(nameof(BodySettings))]
    public void Each_kind_sets_mass_frame_skip_layer_and_shape_from_its_row(string kind, float mass, int frameSkip, bool air)
    {
        ICharacter character = kind switch
        {
            "hero" => PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001 }),
            "enemy" => EnemyFactory.CreateEnemy(Goblin(9001), true)!,
            "wisp" => EnemyFactory.CreateEnemy(new EnemyData { ServerNodeID = 9002, EnemyConfigID = 2002, AttrID = 2, Position = new Vector3(2f, 0f, 2f) }, true)!,
            "follower" => FollowerFactory.CreateFollower(new FollowerData { FollowerConfigID = 3001, MasterSkillLevel = 1, CampType = 1 }, true)!,
            _ => TowerFactory.CreateTower(new TowerData { ServerNodeID = 7001, TowerID = 4002 }, true)!,
        };
        world.RunUntilReady(character);
        // The cast is a check in itself, as another kind of movement would throw here.
        var movement = (RigidbodyMovement)character.movement!;

        Assert.Equal(mass, movement.rb!.Mass);
        Assert.Equal(frameSkip, movement.frameSkip);
        Assert.Equal(air, character.IsAirCharacter);
        if (air)
        {
            Assert.Equal(GlobalDefine.LayerCharacterAir, character.sceneObject!.Layer);
            // The wisp is spawned at height 0, and the expected height is read from GlobalDefine
            // instead of being written out.
            Assert.Equal(GlobalDefine.AirCharacterHeight, character.Position.Y);
            Assert.Equal(EBodyShape.Box, movement.rbType);
            Assert.True(movement.is2DModel);
        }
        if (kind == "hero") Assert.Equal(GlobalDefine.LayerPlayer, character.sceneObject!.Layer);
        if (kind == "hero") Assert.Equal(EBodyShape.Capsule, movement.rbType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_hero_view_carries_the_tag_but_only_the_self_hero_becomes_the_main_player(bool self)
    {
        var loaded = new List<int>();
        Action<int> onLoaded = loaded.Add;
        // Subscribed before the hero is created, so that an event raised inside the factory call
        // is caught as well.
        EventMgr.Instance.AddListener(EventDefine.MainPlayerLoaded, onLoaded);
        try
        {
            var hero = PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, UID = 77, IsSelfPlayer = self, Position = new Vector3(1f, 3f, 1f) });
            world.RunUntilReady(hero);

            Assert.Equal("MainPlayer", hero.sceneObject!.Tag);
            Assert.Equal(self, ((RigidbodyMovement)hero.movement!).isMainPlayer);
            Assert.Equal(self, ReferenceEquals(CharacterMgr.MainPlayer, hero));
            // The self hero raises the event exactly once, with its own node ID; another hero
            // raises none.
            Assert.Equal(self ? [hero.NodeID] : [], loaded);
            Assert.Equal(77L, hero.UID);
            // The birth position has its height set to 0, although 3 was asked for.
            Assert.Equal(new Vector3(1f, 0f, 1f), hero.bornPosition);
            Assert.NotNull(hero.CurFrameCharacterInput);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.MainPlayerLoaded, onLoaded);
        }
    }

    /// <summary>
    /// The ID 1 has no row in any of these tables. The factory then returns null at once and logs
    /// an error, so callers have to check the result.
    /// </summary>
    public static TheoryData<string, string> MissingRows => new()
    {
        { "enemy", "CreateEnemy config is null, EnemyConfigID: 1" },
        { "follower", "CreateFollower config is null, ConfigID: 1" },
        { "tower", "CreateTower TowerID error: 1" },
    };

    [Theory]
    [MemberData(nameof(MissingRows))]
    public void A_missing_row_logs_and_gives_none(string kind, string message)
    {
        ICharacter? character = kind switch
        {
            "enemy" => EnemyFactory.CreateEnemy(new EnemyData { ServerNodeID = 1, EnemyConfigID = 1 }, true),
            "follower" => FollowerFactory.CreateFollower(new FollowerData { FollowerConfigID = 1 }, true),
            _ => TowerFactory.CreateTower(new TowerData { ServerNodeID = 1, TowerID = 1 }, true),
        };

        Assert.Null(character);
        Assert.Contains(message, log.Messages(LogType.Error));
    }

    [Fact]
    public void Empty_model_paths_log_their_kind_message_and_the_character_is_never_registered()
    {
        // An empty path is handled apart from a missing file: nothing is loaded, an error is
        // logged and the factory still returns the character.
        CharacterRows.Enemy(2001)!.ResPath = "";
        CharacterRows.Tower(4002)!.ResPath = "";
        CharacterRows.Player(1001)!.ResPath = "";

        var enemy = EnemyFactory.CreateEnemy(Goblin(9001), true)!;
        var tower = TowerFactory.CreateTower(new TowerData { ServerNodeID = 7001, TowerID = 4002 }, true)!;
        var hero = PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001 });
        world.Frame();

        // The attributes are written even without a view, but no character reaches the registry,
        // whose count stays 0.
        Assert.Equal(120f, enemy.Attr[AttrHash.HPMax]);
        Assert.Equal(3200f, tower.Attr[AttrHash.HPMax]);
        Assert.Equal(1000f, hero.Attr[AttrHash.HPMax]);
        Assert.Equal(0, world.Mgr.GetObjectCount());
        var errors = log.Messages(LogType.Error);
        Assert.Contains("CreateViewObj resPath is null, EnemyConfigID: 2001", errors);
        Assert.Contains("CreateViewObj resPath is null, TowerID: 4002", errors);
        Assert.Contains("PlayerConfigID does not exist", errors);
    }
}
