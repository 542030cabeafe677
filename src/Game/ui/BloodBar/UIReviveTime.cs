/*
 * Shows the seconds until a character revives. OnDead works out the duration, activates the object
 * and writes the first number; Update then counts down and hides the object below zero or,
 * earlier, OnRevive does. The object's active state doubles as the mark of a running countdown.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>Counts a pet's revive time down on the game's frame time after each death; hidden otherwise.</summary>
public class UIReviveTime : Component
{
    public RichText? reviveTimeText;
    public ICharacter? character;
    public float lastSlowUpdateTime;
    public float reviveTime;
    public float curCDTime;

    readonly IActor.OnActorEventDelegate mOnDead;
    readonly IActor.OnActorEventDelegate mOnRevive;
    /// <summary>
    /// The number now on the label; int.MinValue matches no real countdown, so resetting to it
    /// forces the next Refresh to write.
    /// </summary>
    int mShownWhole = int.MinValue;

    public UIReviveTime()
    {
        mOnDead = OnDead;
        mOnRevive = OnRevive;
    }

    protected override void Awake()
    {
        reviveTimeText ??= SceneObject.GetComponentInChildren<RichText>(true);
        SceneObject.SetActive(false);
    }

    public void SetCharacter(ICharacter? target)
    {
        Unbind();
        character = target;
        if (target is null) return;
        target.onDead += mOnDead;
        target.onRevive += mOnRevive;
    }

    /// <summary>A running countdown is not restarted.</summary>
    public void OnDead(int nodeID)
    {
        if (SceneObject.ActiveSelf) return;
        SceneObject.SetActive(true);
        if (character is Follower follower && CharacterRows.Follower(follower.FollowerConfigID) is { } row)
        {
            float time = row.ReviveTime;
            // The common value is applied to the row's time first, and the main player's flat
            // reduction comes off the result. If 10 s remain after the first step and the passive
            // takes 3, the countdown starts at 7.
            BattleDataHelper.ApplyCommonValueCountF("PetReviveTime", ref time, false);
            if (CharacterMgr.MainPlayer?.passiveSkillComponent is { } passive) time -= passive.reducePetReviveT;
            reviveTime = time;
        }
        // Without a follower row the previous reviveTime is used again.
        curCDTime = reviveTime;
        mShownWhole = int.MinValue;
        Refresh();
    }

    public void OnRevive(int nodeID)
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (character is null) return;
        curCDTime -= Game.DeltaTime;
        // Exactly 0 is still displayed; the label disappears on the first frame below it, whether
        // or not the revival has happened.
        if (curCDTime < 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Refresh();
    }

    /// <summary>The whole seconds left, rounded up; the label is rewritten only when they change.</summary>
    void Refresh()
    {
        // Rounding up keeps a started second visible: 4.2 shows 5 and 0.3 shows 1.
        int whole = (int)MathF.Ceiling(curCDTime);
        if (whole == mShownWhole || reviveTimeText is null) return;
        mShownWhole = whole;
        reviveTimeText.Text = whole.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Ends the subscriptions of the bound character, for a rebind as well as for destruction; a
    /// no-op when none is bound.
    /// </summary>
    void Unbind()
    {
        if (character is null) return;
        character.onDead -= mOnDead;
        character.onRevive -= mOnRevive;
        character = null;
    }
}
