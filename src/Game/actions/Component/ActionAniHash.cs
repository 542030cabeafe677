/// <summary>The animator's stable hashes of the fixed state names (all but <see cref="ActionAniStr.BackMaster"/>).</summary>
public static class ActionAniHash
{
    /// <summary>
    /// Each field is hashed once, when the class is first initialised, so later reads cost no
    /// string work. The values come from a method call and are not compile-time constants, so they
    /// can be compared with == but cannot serve as case labels or attribute arguments. A new state
    /// needs its name in ActionAniStr first, then a field here that hashes that same constant.
    /// </summary>
    public static readonly int Idle = StringToHash(ActionAniStr.Idle);
    public static readonly int Run = StringToHash(ActionAniStr.Run);
    public static readonly int RunBegin = StringToHash(ActionAniStr.RunBegin);
    public static readonly int RunLoop = StringToHash(ActionAniStr.RunLoop);
    public static readonly int RunEndLight = StringToHash(ActionAniStr.RunEndLight);
    public static readonly int RunEndHeavy = StringToHash(ActionAniStr.RunEndHeavy);
    public static readonly int RunDashBegin = StringToHash(ActionAniStr.RunDashBegin);
    public static readonly int RunDashLoop = StringToHash(ActionAniStr.RunDashLoop);
    public static readonly int RunBackLoop = StringToHash(ActionAniStr.RunBackLoop);
    public static readonly int Glide = StringToHash(ActionAniStr.Glide);
    public static readonly int GlideBegin = StringToHash(ActionAniStr.GlideBegin);
    public static readonly int GlideLoop = StringToHash(ActionAniStr.GlideLoop);
    public static readonly int GlideEnd = StringToHash(ActionAniStr.GlideEnd);
    public static readonly int Rest = StringToHash(ActionAniStr.Rest);
    public static readonly int Collect = StringToHash(ActionAniStr.Collect);
    public static readonly int SwitchEnter = StringToHash(ActionAniStr.SwitchEnter);
    public static readonly int SwitchExit = StringToHash(ActionAniStr.SwitchExit);
    public static readonly int Drop = StringToHash(ActionAniStr.Drop);
    public static readonly int DropBegin = StringToHash(ActionAniStr.DropBegin);
    public static readonly int DropLoop = StringToHash(ActionAniStr.DropLoop);
    public static readonly int DropEnd = StringToHash(ActionAniStr.DropEnd);
    public static readonly int Bash = StringToHash(ActionAniStr.Bash);
    public static readonly int SpSkill = StringToHash(ActionAniStr.SpSkill);
    public static readonly int SpAttack = StringToHash(ActionAniStr.SpAttack);
    public static readonly int BeHit = StringToHash(ActionAniStr.BeHit);
    public static readonly int BeHitGround = StringToHash(ActionAniStr.BeHitGround);
    public static readonly int BeHitGroundLight = StringToHash(ActionAniStr.BeHitGroundLight);
    public static readonly int BeHitGroundMid = StringToHash(ActionAniStr.BeHitGroundMid);
    public static readonly int BeHitGroundHeavy = StringToHash(ActionAniStr.BeHitGroundHeavy);
    public static readonly int BeHitGroundMassy = StringToHash(ActionAniStr.BeHitGroundMassy);
    public static readonly int BeHitFly = StringToHash(ActionAniStr.BeHitFly);
    public static readonly int BeHitFlyGround = StringToHash(ActionAniStr.BeHitFlyGround);
    public static readonly int BeHitFlyAir = StringToHash(ActionAniStr.BeHitFlyAir);
    public static readonly int BeHitFlyFalling = StringToHash(ActionAniStr.BeHitFlyFalling);
    public static readonly int BeHitLie = StringToHash(ActionAniStr.BeHitLie);
    public static readonly int BeHitLieFallEnd = StringToHash(ActionAniStr.BeHitLieFallEnd);
    public static readonly int GetUp = StringToHash(ActionAniStr.GetUp);
    /// <summary>
    /// ActionMachineComponent.IsDeathEndState does not accept this state: a machine resting in it
    /// never raises the character's death-animation end, even on its last frame.
    /// </summary>
    public static readonly int Dead = StringToHash(ActionAniStr.Dead);
    /// <summary>
    /// One of the two states that end a death. ActionMachineComponent compares the state name with
    /// the string ActionAniStr.DeadGround, not with this hash, so a change to that constant alters
    /// both the hash and the death-end check.
    /// </summary>
    public static readonly int DeadGround = StringToHash(ActionAniStr.DeadGround);
    public static readonly int DeadFly = StringToHash(ActionAniStr.DeadFly);
    /// <summary>
    /// The airborne and falling death states do not end the death by themselves; the machine has to
    /// go on to DeadFlyFallEnd and reach its last frame before the callback fires.
    /// </summary>
    public static readonly int DeadFlyAir = StringToHash(ActionAniStr.DeadFlyAir);
    public static readonly int DeadFlyFalling = StringToHash(ActionAniStr.DeadFlyFalling);
    /// <summary>
    /// The other state that ends a death, again matched by its string in ActionMachineComponent and
    /// not by this value.
    /// </summary>
    public static readonly int DeadFlyFallEnd = StringToHash(ActionAniStr.DeadFlyFallEnd);
    public static readonly int Jump = StringToHash(ActionAniStr.Jump);
    public static readonly int JumpBegin = StringToHash(ActionAniStr.JumpBegin);
    public static readonly int JumpLoop = StringToHash(ActionAniStr.JumpLoop);
    public static readonly int JumpEnd = StringToHash(ActionAniStr.JumpEnd);
    public static readonly int JumpRunBegin = StringToHash(ActionAniStr.JumpRunBegin);
    public static readonly int JumpRunLoop = StringToHash(ActionAniStr.JumpRunLoop);
    public static readonly int JumpRunEnd = StringToHash(ActionAniStr.JumpRunEnd);
    public static readonly int JumpAttack = StringToHash(ActionAniStr.JumpAttack);
    public static readonly int JumpAttack1 = StringToHash(ActionAniStr.JumpAttack1);
    public static readonly int Attack = StringToHash(ActionAniStr.Attack);
    public static readonly int Attack1 = StringToHash(ActionAniStr.Attack1);
    public static readonly int Attack2 = StringToHash(ActionAniStr.Attack2);
    public static readonly int Attack3 = StringToHash(ActionAniStr.Attack3);
    /// <summary>
    /// The unnumbered state is left out of SkillHashes, so no skill id leads to it: id 0 gives 0,
    /// not this hash. Code that wants it must name the field.
    /// </summary>
    public static readonly int Skill = StringToHash(ActionAniStr.Skill);
    /// <summary>
    /// Skill1 to Skill20 must stay above SkillHashes. Static initialisers run in textual order, so
    /// a field moved below the table would still be 0 when the table copies it, and its skill id
    /// would then look like an unknown one without any error.
    /// </summary>
    public static readonly int Skill1 = StringToHash(ActionAniStr.Skill1);
    public static readonly int Skill2 = StringToHash(ActionAniStr.Skill2);
    public static readonly int Skill3 = StringToHash(ActionAniStr.Skill3);
    public static readonly int Skill4 = StringToHash(ActionAniStr.Skill4);
    public static readonly int Skill5 = StringToHash(ActionAniStr.Skill5);
    public static readonly int Skill6 = StringToHash(ActionAniStr.Skill6);
    public static readonly int Skill7 = StringToHash(ActionAniStr.Skill7);
    public static readonly int Skill8 = StringToHash(ActionAniStr.Skill8);
    public static readonly int Skill9 = StringToHash(ActionAniStr.Skill9);
    public static readonly int Skill10 = StringToHash(ActionAniStr.Skill10);
    public static readonly int Skill11 = StringToHash(ActionAniStr.Skill11);
    public static readonly int Skill12 = StringToHash(ActionAniStr.Skill12);
    public static readonly int Skill13 = StringToHash(ActionAniStr.Skill13);
    public static readonly int Skill14 = StringToHash(ActionAniStr.Skill14);
    public static readonly int Skill15 = StringToHash(ActionAniStr.Skill15);
    public static readonly int Skill16 = StringToHash(ActionAniStr.Skill16);
    public static readonly int Skill17 = StringToHash(ActionAniStr.Skill17);
    public static readonly int Skill18 = StringToHash(ActionAniStr.Skill18);
    public static readonly int Skill19 = StringToHash(ActionAniStr.Skill19);
    public static readonly int Skill20 = StringToHash(ActionAniStr.Skill20);
    /// <summary>
    /// Has no place in the skill id lookup either; like the states after it, it is reached only by
    /// naming its field.
    /// </summary>
    public static readonly int Ultimate = StringToHash(ActionAniStr.Ultimate);
    public static readonly int QTESkill = StringToHash(ActionAniStr.QTESkill);
    public static readonly int Blessing = StringToHash(ActionAniStr.Blessing);
    public static readonly int CounterAttackBegin = StringToHash(ActionAniStr.CounterAttackBegin);
    public static readonly int CounterAttack = StringToHash(ActionAniStr.CounterAttack);
    public static readonly int Enter = StringToHash(ActionAniStr.Enter);

    /// <summary>
    /// Position carries the meaning: index i holds the hash for skill id i + 1, so id 1 reads index
    /// 0, id 20 reads index 19, and id 21 fails the length check and gives 0. The table's length is
    /// the upper bound of the lookup, so a further skill is added by declaring its field above and
    /// appending it at the end; inserting or reordering entries would shift ids onto the wrong
    /// states.
    /// </summary>
    static readonly int[] SkillHashes =
    [
        Skill1,
        Skill2,
        Skill3,
        Skill4,
        Skill5,
        Skill6,
        Skill7,
        Skill8,
        Skill9,
        Skill10,
        Skill11,
        Skill12,
        Skill13,
        Skill14,
        Skill15,
        Skill16,
        Skill17,
        Skill18,
        Skill19,
        Skill20,
    ];

    /// <summary>The hash of "Skill1" to "Skill20" for skill ids 1 to 20; 0 for any other id.</summary>
    public static int GetStateNameHashBySkillID(int skillID) =>
        skillID >= 1 && skillID <= SkillHashes.Length ? SkillHashes[skillID - 1] : 0;

    /// <summary>
    /// The single route to the engine's hash, which keeps every field on the same function the
    /// animator uses for names. It runs inside the static initialisers, so an exception here would
    /// surface as a TypeInitializationException at the first use of the class and leave all the
    /// hashes unusable.
    /// </summary>
    static int StringToHash(string name) => Engine.Animator.StringToHash(name);
}
