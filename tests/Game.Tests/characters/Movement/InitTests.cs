/*
 * Checks how InitRigidbodyMovement fits a view with physics, both for a bare view and for one that
 * already served another character. A bare view receives a rigid body, a body collider in the
 * requested shape and a child trigger used as hit box. A used view keeps its components, is bound
 * to the new character and must carry over nothing of the earlier walk, forced move or temporary
 * layer.
 */
using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Movement;

public sealed class InitTests
{
    [Theory]
    [InlineData(EBodyShape.Capsule)]
    [InlineData(EBodyShape.Box)]
    public void A_new_view_gets_a_standing_body_a_sized_body_collider_and_a_trigger_hit_box(EBodyShape shape)
    {
        using var world = new MovementWorld();
        var enemy = CharacterWorld.Make<Enemy>(1f, 2f);
        enemy.Attr.SetAttr(AttrHash.GroundMoveSpeed, 4f);
        var view = new SceneObject("view");

        var body = RigidbodyMovement.InitRigidbodyMovement(enemy, view, 2f, 0.5f, GlobalDefine.LayerCharacterEx, shape);

        Assert.Same(body, enemy.movement);
        Assert.Equal(GlobalDefine.LayerCharacterEx, view.Layer);
        Assert.Equal(GlobalDefine.LayerCharacterEx, body.sourceLayer);
        Assert.Equal(4f, body.moveSpeed);
        var rb = view.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyMovement.MassNormal, rb.Mass);
        Assert.False(rb.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, rb.Constraints);
        if (shape == EBodyShape.Capsule)
        {
            var capsule = Assert.IsType<CapsuleCollider>(body.bodyCollider);
            // The centre sits at half the height, so the collider stands on the view's origin. The
            // box takes twice the radius as its width: 0.5 gives 1.
            Assert.Equal((2f, 0.5f, new Vector3(0f, 1f, 0f)), (capsule.Height, capsule.Radius, capsule.Center));
        }
        else
        {
            var box = Assert.IsType<BoxCollider>(body.bodyCollider);
            Assert.Equal((new Vector3(1f, 2f, 1f), new Vector3(0f, 1f, 0f)), (box.Size, box.Center));
        }
        // The hit box is a child object because it needs a layer of its own, apart from the
        // body's.
        var hit = view.Transform.Find("HitCollider")!.SceneObject;
        Assert.Equal(LayerMask.NameToLayer("EnemyBodyRange"), hit.Layer);
        var trigger = hit.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal(new Vector3(1f, 2f, 1f), trigger.Size);
    }

    [Fact]
    public void A_pooled_view_keeps_its_body_resizes_only_the_hit_box_and_starts_still()
    {
        using var world = new MovementWorld();
        var first = world.Add<Enemy>(0f, 0f);
        var view = first.SceneObject;
        var rb = first.rb;
        var collider = (CapsuleCollider)first.bodyCollider!;
        // These three calls leave a walk, a forced move and a timed layer running, each of which
        // the next initialisation has to end.
        first.MoveDir(new Vector3(1f, 0f, 0f), false);
        first.SetForceMove(new Vector3(1f, 0f, 0f), 5f, false);
        first.ChangePhysicsLayer(GlobalDefine.LayerCharacterTr, false, true, 5f);
        var second = CharacterWorld.Make<Enemy>(0f, 0f);
        second.Attr.SetAttr(AttrHash.GroundMoveSpeed, 1f);

        // Shape and size differ from the first call. The body collider stays a capsule of height 2
        // and radius 0.5, while the hit box follows the new numbers: 2 × 1 wide and 4 high.
        var again = RigidbodyMovement.InitRigidbodyMovement(second, view, 4f, 1f, GlobalDefine.LayerCharacterEx2, EBodyShape.Box);

        Assert.Same(first, again);
        Assert.Same(rb, again.rb);
        Assert.Same(collider, again.bodyCollider);
        Assert.Equal((2f, 0.5f), (collider.Height, collider.Radius));
        Assert.Single(view.GetComponents<Collider>());
        Assert.Equal(new Vector3(2f, 4f, 2f), view.Transform.Find("HitCollider")!.SceneObject.GetComponent<BoxCollider>()!.Size);
        // One child means that the existing hit box was resized, not joined by a second.
        Assert.Equal(1, view.Transform.ChildCount);
        Assert.Same(second, again.GetCharacter());
        Assert.Equal(GlobalDefine.LayerCharacterEx2, again.GetLayer());
        Assert.False(again.IsInForceMove());
        Assert.Equal(0, again.tempLayer);
        Assert.Equal(Vector3.Zero, again.moveDir);
        Assert.Equal(1f, again.moveSpeed);
        // Stepping shows that nothing old wakes up later: the 5 second layer timer does not fire
        // and the body does not drift.
        world.Steps(3);
        Assert.Equal(GlobalDefine.LayerCharacterEx2, again.GetLayer());
        Assert.Equal(0f, view.Transform.Position.X, 4);
    }
}
