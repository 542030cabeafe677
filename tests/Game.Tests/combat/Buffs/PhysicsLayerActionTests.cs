/*
 * Checks that the ChangePhysicsLayer action moves its holder's body to a named layer for the
 * buff's duration, and that an unknown layer name leaves the action invalid.
 */
using Buffs;

namespace Game.Tests.Combat;

using Characters.Movement;
using Data;

public sealed class PhysicsLayerActionTests
{
    /// <summary>
    /// With endEarly the buff is removed right after it entered, yet the layer must still last the
    /// full 4 seconds: the return does not depend on the buff living on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_holder_moves_to_the_layer_and_returns_by_itself_after_the_duration(bool endEarly)
    {
        using var config = new ConfigTestEnv().Load();
        using var world = new MovementWorld();
        var mgr = new BuffMgr();
        GameLoop.AddChild(null, mgr);
        try
        {
            BuffWorld.Action(76001, "ChangePhysicsLayer", "LayerEx2");
            BuffWorld.Buff(76101, [76001], addType: 4, duration: 4f);
            var body = world.Add<Enemy>(0f, 0f);
            var holder = body.bindCharacter!;

            mgr.AddBuff(76101, true, holder.NodeID, holder.NodeID, holder.NodeID, holder.NodeID);
            Assert.Equal(GlobalDefine.LayerCharacterEx2, body.GetLayer());
            Assert.True(body.fixPenetrate);
            if (endEarly) mgr.RemoveBuffs(holder.NodeID, 76101);

            // The two checks bracket the 4 s duration: with steps of 0.02 s, 190 steps are 3.8 s
            // and 210 steps are 4.2 s.
            world.Steps(190);
            Assert.Equal(GlobalDefine.LayerCharacterEx2, body.GetLayer());
            world.Steps(20);
            Assert.Equal(GlobalDefine.LayerCharacter, body.GetLayer());
        }
        finally
        {
            // GameLoop is static, so the manager is taken off even when an assertion throws.
            GameLoop.RemoveChild(null, mgr);
        }
    }

    [Fact]
    public void A_layer_name_that_is_no_member_is_told_and_the_action_is_inert()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(76002, "ChangePhysicsLayer", "LayerEx3");
        BuffWorld.Buff(76102, [76002]);
        var holder = world.Add<Enemy>();

        world.Apply(76102, holder);

        Assert.Contains("Convert EChangeLayer Error: LayerEx3", world.Infos);
        Assert.False(world.First(holder, 76102)!.BuffActions[0].IsValid);
    }
}
