using System.Numerics;
using Engine;
using Movement;
using Nodes;

/// <summary>
/// The base of every fighter: camp, attribute table, statuses, input record, movement, the view's child roots,
/// the health road, the death road and the hit sequence's hooks.
/// </summary>
public partial class ICharacter : IActor, IDestroy, IRangeExParams
{
    public delegate void OnHitOnceDelegate(OnHitData data);
    public delegate void OnHitTargetDelegate(OnHitData data);
    public delegate void OnBeHitDelegate(OnHitData data);
    public delegate void OnBeHitDodge(OnHitData data);
    public delegate void OnBeHitDamageDelegate(OnBeHitDamageData data);
    public delegate void OnHitDamageDelegate(OnBeHitDamageData data);

    public const string WeakAnimation = "Weak";

    public static Vector3 LeftLocalScale = Vector3.One;
    public static Vector3 RightLocalScale = new(-1f, 1f, 1f);

    public int CampType;

    /// <summary>
    /// Where the registry walks this character in <see cref="CharacterMgr.GetAllCharacters"/>: a smaller value comes
    /// first; 0 while not registered.
    /// </summary>
    public long RegistryOrder { get; internal set; }

    /// <summary>Taken from the pool at construction; handed back and forgotten at <see cref="Destroy"/>.</summary>
    public Attr Attr;

    public Status Status;
    public bool IsWaitCastSkill;

    /// <summary>This frame's operation record; only the player kind has one.</summary>
    public CharacterInput? CurFrameCharacterInput;

    public bool IsViewObjLoading;
    public bool IsViewObjReady;
    public CoreEvent onViewReadyCallback;
    public CoreEvent DeadAnimEndCallback;
    public bool IsDeadAnimEnd;
    public bool IsAirCharacter;
    public int attackTag;
    public ECharacterType characterType;
    public IMovement? movement;

    /// <summary>The character's action machine; set by the factories.</summary>
    public ActionMachineComponent? actionMachineComponent;

    /// <summary>The character's passive skills; set by the factories, none for most kinds.</summary>
    public PassiveSkillComponent? passiveSkillComponent;
    public Transform? effectRoot;
    public Transform? bodyRoot;
    public Transform? modelRoot;
    public Transform? shadowRoot;
    public Transform? towardIndicatorRoot;

    /// <summary>The view has an animation named "Weak".</summary>
    public bool showWeakAnimation;

    /// <summary>Time of the weak pose a knock-back started; 0 when none.</summary>
    public float showWeakTime;

    /// <summary>The view's model player; none until <see cref="InitAnimationPlay"/> finds one.</summary>
    public AnimationPlay? animationPlay;

    public OnHitOnceDelegate? onHitOnce;
    public OnHitTargetDelegate? onHitTarget;
    public OnHitTargetDelegate? onHitBefore;
    public OnBeHitDelegate? onBeHitBefore;
    public OnBeHitDelegate? onBeHit;
    public OnBeHitDodge? onBeHitDodge;
    public OnBeHitDamageDelegate? onBeHitDamage;
    public OnHitDamageDelegate? onHitDamage;

    public ICharacter()
    {
        Init();
    }

    public ICharacter(int nodeID) : base(nodeID)
    {
        Init();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Attr), nameof(Status), nameof(onViewReadyCallback), nameof(DeadAnimEndCallback))]
    void Init()
    {
        onViewReadyCallback = new CoreEvent();
        DeadAnimEndCallback = new CoreEvent();
        Attr = Attr.CreateAttr(this);
        Status = new Status(this);
    }

    public bool IsViewReady => IsViewObjReady;

    public Vector3 AttackRangeOffset { get; set; }

    public float ExAttackRangeScale { get; set; }

    public float AttackRangeScale => ExAttackRangeScale + 1f;

    /// <summary>The physics layer of a config row: air units first, then the layer type.</summary>
    public static int GetCharacterLayer(int layerType, int isAirUnit)
    {
        if (isAirUnit == 1) return GlobalDefine.LayerCharacterAir;
        return layerType switch
        {
            1 => GlobalDefine.LayerCharacterEx,
            2 => GlobalDefine.LayerCharacterTr,
            3 => GlobalDefine.LayerCharacterEx2,
            _ => GlobalDefine.LayerCharacter,
        };
    }

    /// <summary>Finds the view's child roots ("Effect" falls back to the body root) and shows the body.</summary>
    public override void OnSetSceneObject()
    {
        var root = transform;
        bodyRoot = root?.Find("Rep");
        modelRoot = root?.Find("Rep/Model");
        shadowRoot = root?.Find("Shadow");
        effectRoot = root?.Find("Effect") ?? bodyRoot;
        towardIndicatorRoot = root?.Find("TowardIndicator");
        SetVisible(true);
    }

    public void SetVisible(bool visible)
    {
        bodyRoot?.SceneObject.SetActive(visible);
        shadowRoot?.SceneObject.SetActive(visible);
    }

    public override Transform? GetEffectRoot() => effectRoot;

    public Transform? GetBodyRoot() => bodyRoot;

    public Transform? GetTowardIndicatorRoot() => towardIndicatorRoot;

    public ECharacterType GetCharacterType() => characterType;

    public void SetMovement(IMovement? value) => movement = value;

    public IMovement? GetMovement() => movement;

    /// <summary>Declares the view ready, then kills a ground character whose view came up off the path grid or too high.</summary>
    public void OnViewObjLoaded()
    {
        IsViewObjReady = true;
        NotifyViewReady();
        if (IsAirCharacter) return;
        // The path grid loads asynchronously; until it has, no cell can be tested.
        if (AstarMapMgr.Instance is not { IsInited: true } pathGrid) return;
        var position = Position;
        if (pathGrid.IsOutofMap(pathGrid.WorldPosToGridPos(position)) || position.Y > GlobalDefine.AirCharacterHeight + 3f)
        {
            Log.Error("Character object position error, type:" + characterType.ToString());
            Dead();
        }
    }

    /// <summary>Raises the view-ready listeners once and forgets them.</summary>
    public void NotifyViewReady()
    {
        onViewReadyCallback.Invoke();
        onViewReadyCallback.RemoveAllListener();
    }

    public bool IsInTeam(ICharacter? other) => other is not null && CampHelper.HasCampType(CampType, other.CampType);

    public bool IsMainPlayer() => CharacterMgr.MainPlayer is { } mainPlayer && ReferenceEquals(mainPlayer, this);

    /// <summary>The config row id of the kind; 0 here.</summary>
    public virtual int GetConfigID() => 0;

    /// <summary>A scene AI trigger entered or left; kinds that react override it.</summary>
    public virtual void FireAIEvent(string eventName, bool enter, SceneAITrigger? trigger)
    {
    }

    /// <summary>Takes the view's model player; the weak pose is shown only when it has a "Weak" animation.</summary>
    public void InitAnimationPlay()
    {
        animationPlay = sceneObject?.GetComponent<AnimationPlay>();
        showWeakAnimation = animationPlay is not null && animationPlay.HasAnimation(WeakAnimation);
    }

    /// <summary>Shows the back (true) or the front of a two-sided model.</summary>
    public void ShowBack(bool value)
    {
        if (Engine.Object.Alive(animationPlay)) animationPlay.ShowBack(value);
    }

    public void FlipSide(bool value)
    {
        if (bodyRoot is { } body) body.LocalScale = value ? RightLocalScale : LeftLocalScale;
    }

    /// <summary>Keeps the shadow between the ground and its resting height; the movement calls it every rendered frame.</summary>
    public void UpdateShadow()
    {
        if (shadowRoot is not { } shadow) return;
        var position = shadow.Position;
        if (position.Y < 0f || position.Y > GlobalDefine.ShadowHeight)
            shadow.Position = new Vector3(position.X, GlobalDefine.ShadowHeight, position.Z);
    }

    public void HitBefore(OnHitData data) => onHitBefore?.Invoke(data);

    public void HitOnce(OnHitData data) => onHitOnce?.Invoke(data);

    public void HitTarget(OnHitData data) => onHitTarget?.Invoke(data);

    public void BeHitBefore(OnHitData data) => onBeHitBefore?.Invoke(data);

    public virtual void BeHit(OnHitData data) => onBeHit?.Invoke(data);

    public void BeHitDamage(OnBeHitDamageData data) => onBeHitDamage?.Invoke(data);

    public void HitDamage(OnBeHitDamageData data) => onHitDamage?.Invoke(data);

    public void BeHitDodge(OnHitData data) => onBeHitDodge?.Invoke(data);

    /// <summary>Hands the attribute table back to its pool and forgets it.</summary>
    public virtual void Destroy()
    {
        if (Attr is { } attr) Attr.RecycleAttr(attr);
        Attr = null!;
    }
}
