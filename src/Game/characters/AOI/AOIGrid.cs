/// <summary>
/// One cell of the area-of-interest grid: the characters in it, in entry order. All cells of the battle share one record
/// of the enemy with the smallest z that last entered a cell, which towers take as their target; the grid keeps it.
/// </summary>
public sealed class AOIGrid
{
    public readonly List<ICharacter> characterList = new();

    /// <summary>The grid this cell belongs to, which counts the characters listed in all its cells; none for a loose cell.</summary>
    internal AOIMgr? owner;

    /// <summary>Node id of the current battle's tracked nearest enemy; 0 for none (and with no grid).</summary>
    public static int NearestEnemyID
    {
        get => AOIMgr.Instance?.NearestEnemyID ?? 0;
        set
        {
            if (AOIMgr.Instance is { } grid) grid.NearestEnemyID = value;
        }
    }

    public static float NearestEnemyZ => AOIMgr.Instance?.NearestEnemyZ ?? float.MaxValue;

    /// <summary>The grid keeping the record: this cell's, else the battle's.</summary>
    AOIMgr? Record => owner ?? AOIMgr.Instance;

    /// <summary>False when already listed; an entering enemy takes the nearest-enemy record when its z is smaller.</summary>
    public bool AddCharacter(ICharacter character)
    {
        if (characterList.Contains(character)) return false;
        characterList.Add(character);
        if (owner is not null) owner.ListedCount++;
        if (character.CampType == (int)CampType.Enemy && Record is { } record && character.Position.Z < record.NearestEnemyZ)
        {
            record.NearestEnemyID = character.NodeID;
            record.NearestEnemyZ = character.Position.Z;
        }
        return true;
    }

    /// <summary>The tracked nearest enemy leaving resets the record; true when the character was listed here.</summary>
    public bool RemoveCharacter(ICharacter character)
    {
        if (Record is { } record && character.NodeID == record.NearestEnemyID) record.ResetNearestEnemy();
        if (!characterList.Remove(character)) return false;
        if (owner is not null) owner.ListedCount--;
        return true;
    }

    public static int GetNearestEnemyID() => NearestEnemyID;

    /// <summary>Forgets the current battle's nearest-enemy record.</summary>
    public static void ResetNearestEnemy() => AOIMgr.Instance?.ResetNearestEnemy();
}
