/*
 * Checks that the DeadCallFollower buff action summons a follower behind its holder when the
 * holder dies. The constructor spawns a ready hero, Holder places a living enemy, and
 * DieWithSummon applies the buff, kills the enemy and returns the followers that were not there
 * before. The tests then check where the follower stands and who its master is.
 */
using System.Numerics;
using Buffs;
using Engine;

namespace Game.Tests.Combat;

using Characters;

/// <summary>The death summon on a spawned hero with its summoning component, in the open and next to a wall.</summary>
public sealed class SummonBuffActionTests : IDisposable
{
    const int Summon = 3001;
    readonly Characters.Factories.SpawnWorld world = new();
    readonly BuffMgr buffs = new();
    readonly Player hero;

    public SummonBuffActionTests()
    {
        GameLoop.GameTime = 50f;
        GameLoop.AddChild(null, buffs);
        hero = PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, IsSelfPlayer = true });
        world.RunUntilReady(hero);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, buffs);
        world.Dispose();
    }

    Enemy Holder(Vector3 at)
    {
        var enemy = CharacterWorld.Make<Enemy>(at.X, at.Z);
        world.Mgr.CreateCharacter(enemy);
        CharacterWorld.SetHealth(enemy, 100f, 100f);
        return enemy;
    }

    /// <summary>Puts the summon buff on the holder, lets it enter, kills the holder and answers the new summons.</summary>
    List<Follower> DieWithSummon(Enemy holder, ICharacter caster, bool deadKeep = false)
    {
        BuffWorld.Action(79501, "DeadCallFollower", Summon.ToString(), "1");
        BuffWorld.Buff(79051, [79501], deadKeep: deadKeep);
        buffs.AddBuff(79051, true, caster.NodeID, caster.NodeID, caster.NodeID, holder.NodeID);
        // This step lets the buff enter before the holder dies, so that the action is there to
        // meet the death.
        buffs.UpdateLogic(GameLoop.LogicDeltaTime);
        // The snapshot keeps out followers that already exist, such as the pet in the last test,
        // which has the same config ID as the summoned one.
        var before = world.Mgr.GetAllFollowerList().ToList();
        holder.Dead();
        buffs.UpdateLogic(GameLoop.LogicDeltaTime);
        List<Follower> Summoned() => world.Mgr.GetAllFollowerList().Except(before).Where(f => f.FollowerConfigID == Summon).ToList();
        // The count is tested first because All is true for an empty list, which would end the
        // wait before anything is summoned.
        world.RunUntil(() => Summoned() is { Count: > 0 } made && made.All(f => f.IsViewObjReady));
        return Summoned();
    }

    /// <summary>
    /// Compares the ground position to three decimals and leaves the height out.
    /// </summary>
    static void Positions(Vector3 expected, Follower follower)
    {
        Assert.Equal(expected.X, follower.Position.X, 3);
        Assert.Equal(expected.Z, follower.Position.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_open_the_follower_comes_two_metres_behind_the_holder_whether_or_not_the_buff_survives(bool deadKeep)
    {
        var holder = Holder(new Vector3(3f, 0f, 5f));
        var summoned = DieWithSummon(holder, hero, deadKeep);
        // The holder at z = 5 faces +z, so two metres behind it is z = 3.
        Positions(new Vector3(3f, 0f, 3f), Assert.Single(summoned));
        Assert.Equal(hero.NodeID, summoned[0].MasterNodeID);
    }

    [Fact]
    public void Next_to_a_wall_the_follower_comes_where_the_ray_meets_the_wall()
    {
        var wall = new SceneObject("Wall") { Layer = LayerMask.NameToLayer("Wall") };
        // The wall is 1 deep and centred on z = 4, so its near face is at z = 4.5. Two metres
        // behind the holder at z = 5.8 would be z = 3.8, inside the wall, so the follower is
        // expected at the face.
        wall.Transform.Position = new Vector3(3f, 1f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        world.Frame();
        var holder = Holder(new Vector3(3f, 0f, 5.8f));

        var summoned = DieWithSummon(holder, hero);

        Positions(new Vector3(3f, 0f, 4.5f), Assert.Single(summoned));
    }

    [Fact]
    public void A_follower_caster_summons_through_its_master_and_a_second_death_summons_nothing()
    {
        // The pet casts the buff, but the new follower must belong to the hero, the pet's own
        // master.
        var pet = FollowerFactory.CreateFollower(hero.NodeID, 1, Summon, new Vector3(-3f, 0f, 0f), 1, true, 0)!;
        world.RunUntilReady(pet);
        var holder = Holder(new Vector3(0f, 0f, 6f));

        var summoned = DieWithSummon(holder, pet, deadKeep: true);

        Positions(new Vector3(0f, 0f, 4f), Assert.Single(summoned));
        Assert.Equal(hero.NodeID, summoned[0].MasterNodeID);
        var count = world.Mgr.GetAllFollowerList().Count;
        // The buff outlives the first death because of deadKeep, so this second death tests that
        // the action fires once.
        holder.Dead();
        Assert.Equal(count, world.Mgr.GetAllFollowerList().Count);
    }
}
