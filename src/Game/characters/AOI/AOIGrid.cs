/// <summary>
/// One cell of the area-of-interest grid: the characters in it, in entry order. All cells share one record of the
/// enemy with the smallest z that last entered a cell, which towers take as their target.
/// </summary>
public sealed class AOIGrid
{
    public readonly List<ICharacter> characterList = new();

    /// <summary>The grid this cell belongs to, which counts the characters listed in all its cells; none for a loose cell.</summary>
    internal AOIMgr? owner;

    /// <summary>Node id of the tracked nearest enemy; 0 for none.</summary>
    public static int NearestEnemyID;

    public static float NearestEnemyZ = float.MaxValue;

    /// <summary>False when already listed; an entering enemy takes the nearest-enemy record when its z is smaller.</summary>
    public bool AddCharacter(ICharacter character)
    {
        if (characterList.Contains(character)) return false;
        characterList.Add(character);
        if (owner is not null) owner.ListedCount++;
        if (character.CampType == (int)CampType.Enemy && character.Position.Z < NearestEnemyZ)
        {
            NearestEnemyID = character.NodeID;
            NearestEnemyZ = character.Position.Z;
        }
        return true;
    }

    /// <summary>The tracked nearest enemy leaving resets the record; true when the character was listed here.</summary>
    public bool RemoveCharacter(ICharacter character)
    {
        if (character.NodeID == NearestEnemyID) ResetNearestEnemy();
        if (!characterList.Remove(character)) return false;
        if (owner is not null) owner.ListedCount--;
        return true;
    }

    public static int GetNearestEnemyID() => NearestEnemyID;

    /// <summary>Forgets the nearest-enemy record.</summary>
    public static void ResetNearestEnemy()
    {
        NearestEnemyID = 0;
        NearestEnemyZ = float.MaxValue;
    }
}
