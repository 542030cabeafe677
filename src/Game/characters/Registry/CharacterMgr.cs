using Engine;
using Nodes;

/// <summary>
/// The battle's registry of fighters: one ordered map per kind keyed by node id, and the main player. Characters
/// enter the logic tree through it and leave through it; its step kills followers whose life time has ended.
/// </summary>
public sealed partial class CharacterMgr : SingletonNode<CharacterMgr>, IUpdateLogic
{
    const string NotLegalMessage = "Character is not legal";

    MapList<int, Player> mPlayerList = new();
    MapList<int, Enemy> mEnemyList = new();
    MapList<int, Follower> mFollowerList = new();
    MapList<int, Tower> mTowerList = new();
    List<ICharacter> mCharactersCache = new();
    long mRegistrations;

    Player? mMainPlayer;

    /// <summary>The machine and state of each action-machine raise this battle has logged, once each.</summary>
    internal readonly HashSet<(string, string)> MachineFaultsLogged = [];

    /// <summary>The current battle's registered self player; none before it registers, after it leaves, and with no registry.</summary>
    public static Player? MainPlayer
    {
        get => Instance?.mMainPlayer;
        set
        {
            if (Instance is { } mgr) mgr.mMainPlayer = value;
        }
    }

    public override void Ctor()
    {
        mPlayerList = new MapList<int, Player>();
        mEnemyList = new MapList<int, Enemy>(128);
        mFollowerList = new MapList<int, Follower>(8);
        mTowerList = new MapList<int, Tower>(8);
        mCharactersCache = new List<ICharacter>(128);
        base.Ctor();
    }

    public void UpdateLogic(float deltaTime) => CheakDeadTime();

    /// <summary>Kills, in list order, every living follower whose life time has ended.</summary>
    void CheakDeadTime()
    {
        var followers = mFollowerList.AsList();
        for (int i = 0; i < followers.Count; i++)
        {
            var follower = followers[i];
            if (follower.IsLifeTimeEnd() && !follower.IsDead) follower.Dead();
        }
    }

    /// <summary>Leaves the singleton slot and empties the maps; the main player of this battle is forgotten with them.</summary>
    public override void Destroy()
    {
        base.Destroy();
        mPlayerList.Clear();
        mEnemyList.Clear();
        mFollowerList.Clear();
        mTowerList.Clear();
        mCharactersCache.Clear();
        mMainPlayer = null;
    }

    /// <summary>Enters the character in its kind's map and attaches it under the registry, which runs its Ctor at once.</summary>
    public void CreateCharacter(ICharacter? character)
    {
        switch (character)
        {
            case null:
                Log.Error(NotLegalMessage);
                return;
            case Player player:
                if (mPlayerList.Add(player.NodeID, player)) Enter(player, 0);
                if (player.IsSelfPlayer) mMainPlayer = player;
                break;
            case Enemy enemy:
                if (mEnemyList.Add(enemy.NodeID, enemy)) Enter(enemy, 1);
                break;
            case Follower follower:
                if (mFollowerList.Add(follower.NodeID, follower)) Enter(follower, 2);
                break;
            case Tower tower:
                if (mTowerList.Add(tower.NodeID, tower)) Enter(tower, 3);
                break;
            default:
                Log.Error(NotLegalMessage);
                break;
        }
        AddChild(character);
    }

    /// <summary>Ranks the entered character: kind first (players, enemies, followers, towers), then entry order.</summary>
    void Enter(ICharacter character, long kind) => character.RegistryOrder = (kind << 56) | ++mRegistrations;

    /// <summary>Takes the character out of its map and out of the tree; a second removal does nothing more.</summary>
    public void DestroyCharacter(ICharacter? character)
    {
        switch (character)
        {
            case null:
                Log.Error(NotLegalMessage);
                return;
            case Player player:
                if (mPlayerList.Remove(player.NodeID)) player.RegistryOrder = 0;
                if (player.IsSelfPlayer) mMainPlayer = null;
                break;
            case Enemy enemy:
                if (mEnemyList.Remove(enemy.NodeID)) enemy.RegistryOrder = 0;
                break;
            case Follower follower:
                if (mFollowerList.Remove(follower.NodeID)) follower.RegistryOrder = 0;
                break;
            case Tower tower:
                if (mTowerList.Remove(tower.NodeID)) tower.RegistryOrder = 0;
                break;
            default:
                Log.Error(NotLegalMessage);
                break;
        }
        RemoveChild(character);
    }

    public Player? GetMainPlayer() => mMainPlayer;

    /// <summary>The node of that id when it is a character, else none.</summary>
    public ICharacter? GetCharacter(int nodeID) => Game.GetNode<ICharacter>(nodeID);

    public List<Player> GetAllPlayerList() => mPlayerList.AsList();

    public List<Enemy> GetAllEnemiesList() => mEnemyList.AsList();

    public List<Follower> GetAllFollowerList() => mFollowerList.AsList();

    public List<Tower> GetAllTowersList() => mTowerList.AsList();

    public Dictionary<int, Enemy> GetAllEnemiesDic() => mEnemyList.AsDictionary();

    public Dictionary<int, Tower> GetAllTowersDic() => mTowerList.AsDictionary();

    /// <summary>
    /// Players, enemies, followers, then towers, each in registration order. The same list is refilled on every
    /// call: it must not be kept across another.
    /// </summary>
    public List<ICharacter> GetAllCharacters()
    {
        var cache = mCharactersCache;
        cache.Clear();
        Append(cache, mPlayerList.AsList());
        Append(cache, mEnemyList.AsList());
        Append(cache, mFollowerList.AsList());
        Append(cache, mTowerList.AsList());
        return cache;
    }

    static void Append<T>(List<ICharacter> cache, List<T> list) where T : ICharacter
    {
        for (int i = 0; i < list.Count; i++) cache.Add(list[i]);
    }

    /// <summary>Every registered player, enemy, follower and tower, the dead included until they are removed.</summary>
    public int GetObjectCount() => mPlayerList.Count + mEnemyList.Count + mFollowerList.Count + mTowerList.Count;

    /// <summary>
    /// Players, followers, then towers, until the visitor answers false; a stop among players or followers skips the
    /// towers. An enemy whose AI focuses on the crystal sees only the towers.
    /// </summary>
    public void ForEachPlayerCharacters(ICharacterCallback callback, ICharacter? character)
    {
        if (character is Enemy { enemyAICom.mEnemyAI.isFocusOnCrystal: true })
        {
            VisitTowers(callback);
            return;
        }
        var players = mPlayerList.AsList();
        for (int i = 0; i < players.Count; i++)
        {
            if (!callback.CharacterCallBack(players[i])) return;
        }
        var followers = mFollowerList.AsList();
        for (int i = 0; i < followers.Count; i++)
        {
            if (!callback.CharacterCallBack(followers[i])) return;
        }
        VisitTowers(callback);
    }

    void VisitTowers(ICharacterCallback callback)
    {
        var towers = mTowerList.AsList();
        for (int i = 0; i < towers.Count; i++)
        {
            if (!callback.CharacterCallBack(towers[i])) return;
        }
    }

    /// <summary>Enemies in registration order until the visitor answers false.</summary>
    public void ForEachEnemyCharacters(ICharacterCallback callback)
    {
        var enemies = mEnemyList.AsList();
        for (int i = 0; i < enemies.Count; i++)
        {
            if (!callback.CharacterCallBack(enemies[i])) return;
        }
    }

    public const string StopAnimation = "Idle";

    /// <summary>Switches every enemy's AI off, stops its movement and shows it idle; enemies without both are skipped.</summary>
    public void StopAllEnemyAI()
    {
        var enemies = mEnemyList.AsList();
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.movement is not { } movement || enemy.GetChild<EnemyAI2Component>() is not { } ai) continue;
            ai.SetEnableAI(false);
            movement.StopMove();
            if (Engine.Object.Alive(enemy.animationPlay)) enemy.animationPlay.PlayAnim(StopAnimation);
        }
    }

    /// <summary>Switches every enemy's AI back on and resumes its walk; enemies without both are skipped.</summary>
    public void RevertAllEnemyAI()
    {
        var enemies = mEnemyList.AsList();
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.movement is not Movement.RigidbodyMovement movement || enemy.GetChild<EnemyAI2Component>() is not { } ai) continue;
            ai.SetEnableAI(true);
            movement.RevertMove();
        }
    }

    /// <summary>Test hook: forgets the main player left by an earlier test.</summary>
    internal static void ResetForTests() => MainPlayer = null;
}
