/*
 * Drives the images of one bar from the character given to SetCharacter. Awake finds the optional
 * template parts by name, and each later step skips a part that is missing. SetCharacter
 * subscribes to death and revival and picks the cooldown source, either the player's skill manager
 * or a pet's AI, which the throttled Update then reads. Health and shield go through cached last
 * values, while life and cooldown fills are written on each refresh. The bullet pips stand apart
 * from this and change only through their own two methods.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// A character's bar: health with a shield overlay, a summoned follower's remaining life, the hero's weapon or a
/// pet's first skill cooldown, an enemy's level and rank icons, and a row of pips. Refreshes at most every 0.1 s
/// of scaled time and writes a fill only when it changed.
/// </summary>
public class UIBloodBar : Component
{
    const float SlowUpdateSeconds = 0.1f;
    const int Monster = 1;
    const int EliteMonster = 2;

    public Image? fillImage;
    public Image? shieldFillImage;
    public SceneObject? secondFill;
    public Image? secondFillImage;
    public Image? skillCDImage;
    public SceneObject? skillCDFill;
    public ICharacter? character;
    public float lastFillAmount;
    public float lastShieldFillAmount;
    public float lastSlowUpdateTime;
    public SkillMgrComponent? skillMgrComponent;
    public FollowerAI? followerAI;
    public int skillId;
    public SceneObject? bulletNumState;
    public readonly List<SceneObject> bulletCountItems = new();
    /// <summary>
    /// Index of the last lit pip, -1 when none is lit. AddOrRedBulletNum relies on the pips from 0
    /// up to this index being the lit ones.
    /// </summary>
    public int showMaxIndex = -1;

    /// <summary>
    /// Both delegates are created once in the constructor, so Unbind removes exactly what
    /// SetCharacter added and rebinding allocates nothing.
    /// </summary>
    readonly IActor.OnActorEventDelegate mOnDead;
    readonly IActor.OnActorEventDelegate mOnRevive;
    bool mMissingFillLogged;

    public UIBloodBar()
    {
        mOnDead = OnDead;
        mOnRevive = OnRevive;
    }

    protected override void Awake()
    {
        fillImage = ChildImage(Transform, "Fill");
        // A missing Fill is logged but does not stop the setup: Refresh skips health and the other
        // parts keep working.
        if (fillImage is null)
        {
            Log.Error("UIBloodBar template has no Fill: " + SceneObject.Name);
            mMissingFillLogged = true;
        }
        shieldFillImage = ChildImage(Transform, "ShieldFill");
        secondFill = Transform.Find("SecondFill")?.SceneObject;
        secondFillImage = secondFill is null ? null : ChildImage(secondFill.Transform, "Fill");
        skillCDFill = Transform.Find("SkillCDFill")?.SceneObject;
        skillCDImage = skillCDFill is null ? null : ChildImage(skillCDFill.Transform, "Fill");
        // Seeds the cache with what the template already shows, so Write skips the first value if
        // it is the same.
        lastFillAmount = fillImage?.FillAmount ?? 0f;
        if (shieldFillImage is not null) lastShieldFillAmount = 1f;
        if (skillCDImage is not null) skillCDImage.FillAmount = 1f;
        bulletNumState = Transform.Find("BulletNumState")?.SceneObject;
        if (bulletNumState is null) return;
        var row = bulletNumState.Transform;
        // Child order is pip order: the first child is the first to light up.
        for (int i = 0; i < row.ChildCount; i++) bulletCountItems.Add(row.GetChild(i).SceneObject);
    }

    static Image? ChildImage(Transform parent, string name) => parent.Find(name)?.SceneObject.GetComponent<Image>();

    public void SetCharacter(ICharacter? target)
    {
        // Releases the previous character first; otherwise its death would still hide this bar,
        // and binding the same character twice would subscribe twice.
        Unbind();
        character = target;
        if (target is null) return;
        target.onDead += mOnDead;
        target.onRevive += mOnRevive;
        if (secondFill is not null) secondFill.SetActive(target.GetCharacterType() == ECharacterType.Follower);
        if (skillCDFill is null) return;
        // Clears the source of the previous character. Refresh prefers skillMgrComponent, so a
        // leftover one would hide a pet's cooldown.
        skillMgrComponent = null;
        followerAI = null;
        skillId = 0;
        if (target.GetCharacterType() == ECharacterType.Player && target.GetChild<SkillMgrComponent>() is { } skills)
        {
            skillMgrComponent = skills;
            skillId = skills.GetCurWeaponSkillId();
            skillCDFill.SetActive(true);
        }
        else if (target is Follower { isPet: true } pet
            && CharacterRows.Follower(pet.FollowerConfigID)?.SkillList is [{ Count: > 0 } first, ..])
        {
            // The list pattern has already proved that the first entry exists and is not empty, so
            // first[0] cannot fail. With a SkillList of [[501, 1], [502, 1]] the bar follows skill
            // 501.
            followerAI = pet.GetChild<FollowerAIComponent>()?.mFollowerAI;
            skillId = first[0];
            skillCDFill.SetActive(true);
        }
        else
        {
            skillCDFill.SetActive(false);
        }
    }

    /// <summary>The cooldown shown from now on; the weapon change of the script API lands here.</summary>
    public void SwitchWeaponSkillID(int skillID) => skillId = skillID;

    protected override void Update()
    {
        if (character is null) return;
        float now = Engine.Time.ScaledTime;
        // Scaled time means the bar also stops refreshing while the game's time stands still. The
        // comparison includes the limit, so a gap of exactly 0.1 s still waits for a later frame.
        if (now - lastSlowUpdateTime <= SlowUpdateSeconds) return;
        lastSlowUpdateTime = now;
        Refresh(character);
    }

    void Refresh(ICharacter target)
    {
        if (target.Attr is { } attr && fillImage is not null) RefreshHealth(attr);
        // SecondFill is active only for followers, as SetCharacter set it, so the remaining life
        // is not computed for a hidden bar.
        if (target is Follower follower && secondFillImage is not null && secondFill is { ActiveSelf: true })
            secondFillImage.FillAmount = follower.GetLifeProc();
        if (skillCDImage is null) return;
        // The skill manager wins over the pet's AI. skillId is read afresh on each refresh, so a
        // change through SwitchWeaponSkillID shows at the next one.
        if (skillMgrComponent is not null) skillCDImage.FillAmount = skillMgrComponent.GetSkillCdPro(skillId);
        else if (followerAI is not null && skillId > 0) skillCDImage.FillAmount = followerAI.GetSkillCdPro(skillId);
    }

    void RefreshHealth(Attr attr)
    {
        float hp = attr[AttrHash.HPCur];
        float max = attr[AttrHash.HPMax];
        // Without a shield image the shield is ignored and health is measured against the maximum
        // alone.
        if (shieldFillImage is null)
        {
            Write(fillImage!, ref lastFillAmount, max > 0f ? hp / max : 0f);
            return;
        }
        GetShares(hp, max, attr[AttrHash.ShieldVal], out float health, out float shield);
        Write(fillImage!, ref lastFillAmount, health);
        // The shield image gets the sum, so the shield's share is the stretch beyond the end of
        // the health fill. With 50 HP of 100 and a shield of 20, the fills are 0.5 and 0.7.
        Write(shieldFillImage, ref lastShieldFillAmount, health + shield);
    }

    /// <summary>Health and shield shares of the bar: over-full pairs share the bar, else both over the maximum.</summary>
    public static void GetShares(float hp, float max, float shield, out float health, out float shieldShare)
    {
        // When health and shield exceed the maximum, both are scaled to their own total so that
        // together they fill the bar exactly. 80 HP of 100 with a shield of 40 gives 80/120 =
        // 0.667 and 40/120 = 0.333. A negative shield counts as none.
        if (shield >= 0f && hp + shield > max)
        {
            float total = hp + shield;
            health = hp / total;
            shieldShare = shield / total;
            return;
        }
        health = max > 0f ? hp / max : 0f;
        shieldShare = shield >= 0f && max > 0f ? shield / max : 0f;
    }

    static void Write(Image image, ref float last, float value)
    {
        // The exact float comparison is enough here, because unchanged attributes yield the
        // identical quotient. The caller's cache field is passed by reference and must belong to
        // the same image.
        if (value == last) return;
        last = value;
        image.FillAmount = value;
    }

    public void OnDead(int nodeID)
    {
        // Hiding the object keeps the event subscriptions, which is how OnRevive can still bring
        // the bar back.
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public void OnRevive(int nodeID)
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void SetEnemyLevel(int level)
    {
        if (Transform.Find("Level")?.SceneObject.GetComponent<RichText>() is { } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "lv{0}", level);
    }

    public void SetEnemyIcon(int enemyType)
    {
        // Only types 1 and 2 switch the icons; any other value, such as 0 or the boss type 3,
        // leaves them untouched.
        var elite = Transform.Find("Elite")?.SceneObject;
        var gold = Transform.Find("Gold")?.SceneObject;
        if (enemyType == Monster)
        {
            elite?.SetActive(false);
            gold?.SetActive(true);
        }
        else if (enemyType == EliteMonster)
        {
            elite?.SetActive(true);
            gold?.SetActive(false);
        }
    }

    /// <summary>
    /// Lights the next pip or puts out the last lit one, at the end of the row like a stack. With
    /// three pips the index stops at 2, so a fourth add changes nothing, and a removal at -1 is
    /// ignored too.
    /// </summary>
    public void AddOrRedBulletNum(bool isAdd)
    {
        if (bulletNumState is null) return;
        if (!bulletNumState.ActiveSelf) bulletNumState.SetActive(true);
        if (isAdd)
        {
            if (showMaxIndex >= bulletCountItems.Count - 1) return;
            showMaxIndex++;
            bulletCountItems[showMaxIndex].SetActive(true);
            return;
        }
        if (showMaxIndex < 0) return;
        bulletCountItems[showMaxIndex].SetActive(false);
        showMaxIndex--;
    }

    public void showOrHideAllBulletNum(bool isShow)
    {
        for (int i = 0; i < bulletCountItems.Count; i++) bulletCountItems[i].SetActive(isShow);
        // Keeps the index in step with what was just shown: five pips give 4 when shown and -1
        // when hidden, so the next single add or removal continues from there.
        showMaxIndex = isShow ? bulletCountItems.Count - 1 : -1;
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Can be called repeatedly: character is null after the first call, so later calls return at
    /// once. Skipping it on destruction would leave the character's events calling a destroyed bar.
    /// </summary>
    void Unbind()
    {
        if (character is null) return;
        character.onDead -= mOnDead;
        character.onRevive -= mOnRevive;
        character = null;
    }

    internal bool IsMissingFill => mMissingFillLogged;
}
