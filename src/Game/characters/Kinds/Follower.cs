/// <summary>A summoned ally or the hero's pet; it may live for a limited time.</summary>
public partial class Follower : ICharacter
{
    public int FollowerConfigID;

    /// <summary>Node id of the summoner.</summary>
    public int MasterNodeID;

    public int MasterSkillLevel = 1;

    /// <summary>Row of the follower template table: the health floor.</summary>
    public int AttrID;

    /// <summary>Life in seconds of game time; 0 or less for no limit.</summary>
    public float lifeTime;

    public float bornTime;

    public Follower()
    {
        characterType = ECharacterType.Follower;
    }

    public Follower(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Follower;
    }

    public override int GetConfigID() => FollowerConfigID;

    /// <summary>The follower's life ends that many seconds of game time from now.</summary>
    public void SetLifeTime(int lifeTime)
    {
        this.lifeTime = lifeTime;
        bornTime = Game.GameTime;
    }

    public bool IsLifeTimeEnd() => lifeTime > 0f && Game.GameTime - bornTime >= lifeTime;

    /// <summary>The share of life left: 1 without a life time; below 0 once it has passed.</summary>
    public float GetLifeProc() => lifeTime <= 0f ? 1f : 1f - (Game.GameTime - bornTime) / lifeTime;
}
