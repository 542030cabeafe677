using System.Numerics;
using Engine;

/// <summary>Teleports, position guards, the knock-back's weak pose and the values derived from attributes.</summary>
public partial class ICharacter
{
    /// <summary>Below this height a character has fallen off the map.</summary>
    const float FallDeathHeight = -10f;

    /// <summary>A view standing this far above the flying height is misplaced.</summary>
    const float MisplacedHeightMargin = 3f;

    const float NearPositionBodyRadius = 1f;
    const float NearPositionSearchDistance = 8f;
    const float MinSkillCDTime = 0.1f;

    /// <summary>
    /// Push types 1 and 3 turn the body kinematic after a short delay; type 3 also lets the hero push it. Any other
    /// type makes it a plain body.
    /// </summary>
    public static void SetChatacterPushType(ICharacter character, int pushType)
    {
        if (character.movement is not { } movement) return;
        if (pushType is 1 or 3) movement.SetIsKinematicDelay(false, true);
        else movement.SetIsKinematic(false);
        if (pushType == 3 && character.sceneObject is { } view && view.GetComponent<Movement.PlayerPushable>() is null)
            view.AddComponent<Movement.PlayerPushable>();
    }

    /// <summary>Through the movement when there is one, else straight into the cached position and the view.</summary>
    public virtual void SetPosition(Vector3 position)
    {
        if (movement is { } move)
        {
            move.SetPosition(position);
            return;
        }
        Position = position;
        if (transform is { } view) view.Position = position;
    }

    /// <summary>A living character that fell below the map dies.</summary>
    public void PositionCheck()
    {
        if (IsDead || Position.Y >= FallDeathHeight) return;
        Log.Info("Character force die");
        Dead();
    }

    /// <summary>Moves a character off the map or inside a block to the nearest free point, then down to the ground when it floats too high.</summary>
    public void TryFixPosition()
    {
        var position = Position;
        if (!OmbrelAPI.CheckInMap(position) || OmbrelAPI.CheckBlock(position))
            SetPosition(OmbrelAPI.GetNearPosition(position, NearPositionBodyRadius, NearPositionSearchDistance));
        position = Position;
        if (position.Y > GlobalDefine.AirCharacterHeight + MisplacedHeightMargin)
            SetPosition(new Vector3(position.X, OmbrelAPI.GetGroundHeight(position, IsAirCharacter), position.Z));
    }

    /// <summary>
    /// A knock-back starts. A living character standing or running, whose view has a "Weak" animation, plays it
    /// and keeps the weak pose for time.
    /// </summary>
    public void OnHitForceMove(float time)
    {
        if (!showWeakAnimation || IsDead || !IsInStandingState()) return;
        animationPlay?.PlayAnim(WeakAnimation);
        showWeakTime = time;
    }

    /// <summary>The machine's current state is <see cref="ActionAniStr.Idle"/> or <see cref="ActionAniStr.RunLoop"/>.</summary>
    public bool IsInStandingState() =>
        actionMachineComponent?.ActionMachine?.stateName is ActionAniStr.Idle or ActionAniStr.RunLoop;

    /// <summary>A forced move ended: back onto free ground, and the weak pose ends.</summary>
    public void OnExitForceMove()
    {
        TryFixPosition();
        if (!showWeakAnimation || showWeakTime <= 0f) return;
        showWeakTime = 0f;
        // Standing or running again: the state's own animation comes back.
        if (IsInStandingState() && actionMachineComponent?.ActionMachine is { } machine && animationPlay is { } play)
            play.PlayAnim(machine.GetAnimName());
    }

    /// <summary>The ground speed scaled by its percentage, the factor kept within [0.1, 1 + the largest raise].</summary>
    public float GroundMoveSpeed =>
        Attr[AttrHash.GroundMoveSpeed] * Math.Clamp(1f + Attr[AttrHash.GroundMoveSpeedPct], 0.1f, 1f + GlobalDefine.MaxMoveSpeedPct);

    public int DefenseLevel => (int)MathF.Max(MathF.Max(Attr[AttrHash.DefenseLevel], 1f), Attr[AttrHash.DefenseExtraLevel]);

    public float GetActiveSkillCDTime(float source) =>
        SkillCDTime(source, Attr[AttrHash.ActiveSkillCDRatio], Attr[AttrHash.ActiveSkillCDValue]);

    public float GetAutoSkillCDTime(float source) =>
        SkillCDTime(source, Attr[AttrHash.AutoSkillCDRatio], Attr[AttrHash.AutoSkillCDValue]);

    static float SkillCDTime(float source, float ratio, float value) =>
        Math.Clamp((1f - ratio) * source - value, MinSkillCDTime, float.MaxValue);
}
