/*
 * Checks how an enemy uses the animation player found on its view: picking it up, noticing a weak
 * clip, showing the back side, and going idle when the manager stops all enemies. Viewed assembles
 * a registered enemy with a model view, and a counting movement stands in where a stop must be
 * observed. Each test opens the CharacterWorld before the ModelWorld, which is told not to create
 * a host of its own; the using declarations then dispose them in reverse order.
 */
using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Base;

public sealed class CharacterModelTests
{
    /// <summary>
    /// Does nothing except count StopMove calls, so a test can tell that the stop reached the
    /// movement; the queries give fixed answers.
    /// </summary>
    sealed class StillMovement : IMovement
    {
        public int Stops;
        public bool Init(float height, float width, ICharacter character, EBodyShape type) => true;
        public void MoveByOpt(Vector2 dir, bool rot) { }
        public void MoveDir(Vector3 dir, bool rot) { }
        public void MoveToTarget(Vector3 target) { }
        public void ForceRotate(Vector3 forward, bool isExecute = true) { }
        public void ForceRotateOp(Vector2 dirOp, bool isExecute = true) { }
        public void StopMove() => Stops++;
        public void SetPosition(Vector3 position) { }
        public void SetIsKinematic(bool value) { }
        public void SetIsKinematicDelay(bool fromValue, bool toValue) { }
        public void SetMass(float value) { }
        public void SetFrameSkip(int value) { }
        public bool SetForceMove(Vector3 velocity, float time, bool rot) => false;
        public bool IsInForceMove() => false;
        public void EnableCollider(bool enable) { }
        public ICharacter? GetCharacter() => null;
        public void SetMainPlayer(bool value) { }
        public void Set2DModel(bool value) { }
        public bool ChangePhysicsLayer(int newLayer, bool _fixPenetrate, bool isTemp, float revertTime) => false;
        public bool RevertPhysicsLayer(int ifLayer) => false;
        public int GetLayer() => 0;
    }

    /// <summary>
    /// The player and its clip list go onto the view before the enemy is bound to it and
    /// InitAnimationPlay runs, because the flag for the weak pose depends on those clips. Without a
    /// player the weak argument has no effect.
    /// </summary>
    static Enemy Viewed(CharacterWorld world, Presentation.Models.ModelWorld models, int sides, bool weak, bool withPlayer = true)
    {
        var enemy = world.Add<Enemy>(1f, 1f);
        var view = models.View(sides, "Enemy");
        if (withPlayer)
        {
            var play = view.AddComponent<AnimationPlay>();
            if (weak) play.frontAnimationList = Presentation.Models.ModelWorld.Items(("Weak", 0.5f));
        }
        enemy.SetSceneObject(view);
        enemy.InitAnimationPlay();
        return enemy;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void The_view_player_is_taken_and_the_weak_pose_kept_for_views_with_a_weak_clip(bool withPlayer, bool weak, bool expected)
    {
        using var world = new CharacterWorld();
        using var models = new Presentation.Models.ModelWorld(ownHost: false);
        var enemy = Viewed(world, models, 1, weak, withPlayer);
        Assert.Equal(withPlayer, enemy.animationPlay is not null);
        Assert.Equal(expected, enemy.showWeakAnimation);
        // Nothing is asserted afterwards: the call only has to return without throwing, including
        // in the last row, where animationPlay is null.
        enemy.ShowBack(true);
    }

    [Fact]
    public void Showing_the_back_goes_to_the_view_player()
    {
        using var world = new CharacterWorld();
        using var models = new Presentation.Models.ModelWorld(ownHost: false);
        // Two sides are needed here, since the back is checked through the side animator at index
        // 1.
        var enemy = Viewed(world, models, 2, weak: false);
        enemy.ShowBack(true);
        Assert.True(enemy.animationPlay!.showBack);
        Assert.True(Presentation.Models.ModelWorld.SideAnimator(enemy.sceneObject!, 1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Stopping_the_enemies_stops_their_movement_and_shows_them_idle()
    {
        using var world = new CharacterWorld();
        using var models = new Presentation.Models.ModelWorld(ownHost: false);
        var moving = Viewed(world, models, 1, weak: false);
        var movement = new StillMovement();
        moving.movement = movement;
        var ai = new EnemyAI2Component();
        moving.AddChild(ai);
        moving.animationPlay!.PlayAnim("RunLoop");
        // This enemy gets neither a movement nor an AI component, so StopAllEnemyAI must cope with
        // their absence; its Attack animation has to keep playing.
        var still = Viewed(world, models, 1, weak: false);
        still.animationPlay!.PlayAnim("Attack");

        world.Mgr.StopAllEnemyAI();
        Assert.Equal(1, movement.Stops);
        Assert.False(ai.isEnable);
        Assert.True(moving.animationPlay.IsPlayingAnimation("Idle"));
        Assert.True(still.animationPlay.IsPlayingAnimation("Attack"));
    }
}
