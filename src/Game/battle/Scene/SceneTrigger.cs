using Engine;
using Movement;

/// <summary>
/// An area of the battle scene that reacts to the hero: on entry (after its stay time), while the hero is inside,
/// or by a tap on its button. It fires its scene event on the bus; responders listen for the name.
/// </summary>
public partial class SceneTrigger : Component, ITriggerHandler
{
    public const string MainPlayerTag = "MainPlayer";
    public const string ModelName = "Model";
    public const string ScriptEvent = "SceneTrigger";

    public ESceneTriggerType TriggerType;
    public string? Event;
    public float CDTime;
    public float StayTime;
    public SceneObject? stayEffect;
    public Material? cooldownMaterial;

    [NonSerialized] public Material? defaultMaterial;
    [NonSerialized] public MeshRenderer? meshRenderer;
    [NonSerialized] public SphereCollider? triggerCollider;
    [NonSerialized] public float lastActiveTime;
    [NonSerialized] public float enterTime;
    [NonSerialized] public bool playerEnter;
    [NonSerialized] public bool enterCDTag;
    [NonSerialized] public int enterCharacterID;

    /// <summary>False until the trigger first fires: a fresh trigger is never cooling, whatever the battle's "TrapCD".</summary>
    [NonSerialized] public bool hasFired;

    protected override void Awake()
    {
        lastActiveTime = -CDTime;
        triggerCollider = GetComponent<SphereCollider>();
        stayEffect?.SetActive(false);
        if (Transform.Find(ModelName) is { } model && model.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            meshRenderer = renderer;
            defaultMaterial = renderer.SharedMaterial;
        }
    }

    public int GetEnterCharacterID() => enterCharacterID;

    /// <summary>The cooldown scaled by the battle's "TrapCD" and the stage affix of the same name.</summary>
    public bool IsInCooldown()
    {
        if (!hasFired) return false;
        float c = CDTime * (1f + BattleDataHelper.GetBattleAttr(EBattleAttr.TrapCD, 0d) + AffixDataHelper.GetEffectVal(EAffixType.TrapCD, 0f));
        return c > 0f && Game.GameTime - lastActiveTime < c;
    }

    /// <summary>The stay so far and the stay needed in whole seconds, "1/3"; empty when no stay is needed or the hero is out.</summary>
    public string GetStatusText(float stayTime)
    {
        if (stayTime <= 0f || !playerEnter) return string.Empty;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return ((int)MathF.Floor(Game.GameTime - enterTime)).ToString(culture) + "/" + ((int)MathF.Floor(stayTime)).ToString(culture);
    }

    /// <summary>The stay needed now: <see cref="StayTime"/> scaled by the battle's "TrapTime".</summary>
    public float GetStayTime()
    {
        float s = StayTime;
        BattleDataHelper.ApplyCommonValueMul(EBattleAttr.TrapTime, ref s);
        return s;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != MainPlayerTag) return;
        playerEnter = true;
        enterTime = Game.GameTime;
        enterCharacterID = other.GetComponentInParent<RigidbodyMovement>()?.bindCharacter?.NodeID ?? 0;
        if (IsInCooldown()) return;
        stayEffect?.SetActive(true);
        if (StayTime <= 0f)
        {
            TryActive();
            return;
        }
        ShowObjectStatus();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag != MainPlayerTag) return;
        playerEnter = false;
        stayEffect?.SetActive(false);
        if (TriggerType == ESceneTriggerType.Click) HideSceneButton();
        if (TriggerType == ESceneTriggerType.Keep) FireSceneEvent(false);
        HideObjectStatus();
    }

    protected override void Update()
    {
        if (IsInCooldown()) return;
        if (enterCDTag)
        {
            enterCDTag = false;
            if (meshRenderer is not null && Engine.Object.Alive(meshRenderer)) meshRenderer.SharedMaterial = defaultMaterial;
            // Off and on again, so a hero standing inside is reported as entering anew.
            if (triggerCollider is not null && Engine.Object.Alive(triggerCollider))
            {
                triggerCollider.Enabled = false;
                triggerCollider.Enabled = true;
            }
        }
        float s = GetStayTime();
        if (s <= 0f || !playerEnter) return;
        if (Game.GameTime - enterTime >= s)
        {
            TryActive();
            enterTime = Game.GameTime;
            playerEnter = false;
            HideObjectStatus();
            return;
        }
        RefreshObjectStatus(s);
    }

    /// <summary>A tap trigger shows its button; the others fire at once.</summary>
    public void TryActive()
    {
        if (TriggerType == ESceneTriggerType.Click)
        {
            ShowSceneButton();
            return;
        }
        FireSceneEvent(true);
    }

    /// <summary>The tap of the trigger's button: false while cooling, else the trigger fires.</summary>
    public bool SceneButtonClick()
    {
        if (IsInCooldown()) return false;
        FireSceneEvent(true);
        return true;
    }

    /// <summary>Sends the scene event on or off; switching on also starts the cooldown and tells the passives and the scripts.</summary>
    public void FireSceneEvent(bool value)
    {
        if (string.IsNullOrEmpty(Event)) return;
        if (!value)
        {
            EventMgr.Instance.Dispatch<string, bool, SceneTrigger?>(EventDefine.SceneEvent, Event, false, this);
            return;
        }
        stayEffect?.SetActive(false);
        lastActiveTime = Game.GameTime;
        hasFired = true;
        EventMgr.Instance.Dispatch<string, bool, SceneTrigger?>(EventDefine.SceneEvent, Event, true, this);
        if (CDTime > 0f)
        {
            enterCDTag = true;
            if (meshRenderer is not null && cooldownMaterial is not null && Engine.Object.Alive(meshRenderer)) meshRenderer.SharedMaterial = cooldownMaterial;
        }
        if (TriggerType == ESceneTriggerType.Click || (TriggerType == ESceneTriggerType.Enter && StayTime > 0f))
            PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.SceneTrigger, null, 0);
        LuaMgr.Instance?.OnFireGameEvent(ScriptEvent, Event, Transform.Parent?.SceneObject.Name);
    }
}
