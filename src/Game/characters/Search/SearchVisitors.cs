using System.Numerics;

/// <summary>Takes the first searchable character and stops.</summary>
public sealed class GetAnyCharacter : ICharacterCallback
{
    public ICharacter? character;
    public ICharacter? target;
    public int campType;

    public bool CharacterCallBack(ICharacter ch)
    {
        if (!CharacterSearcher.CanBeSearch(character, ch, campType)) return true;
        target = ch;
        return false;
    }

    public void Clear()
    {
        character = null;
        target = null;
        campType = (int)CampType.None;
    }
}

/// <summary>Keeps the searchable character at the smallest squared ground distance within range plus its radius; visits all.</summary>
public sealed class GetNearestCharacter : ICharacterCallback
{
    public ICharacter? character;
    public ICharacter? target;
    public int campType;
    public float range;
    public float minDistance = float.MaxValue;

    public bool CharacterCallBack(ICharacter ch)
    {
        if (character is null || !CharacterSearcher.CanBeSearch(character, ch, campType)) return true;
        float distanceSquare = OmbrelAPI.DistanceXZSquare(character.Position, ch.Position);
        float reach = range + ch.Radius;
        if (distanceSquare < reach * reach && distanceSquare < minDistance)
        {
            target = ch;
            minDistance = distanceSquare;
        }
        return true;
    }

    public void Clear()
    {
        character = null;
        target = null;
        campType = (int)CampType.None;
        range = 0f;
        minDistance = float.MaxValue;
    }
}

/// <summary>Takes the first searchable character within range plus its radius and stops.</summary>
public sealed class GetNearestCharacterAOI : ICharacterCallback
{
    public ICharacter? character;
    public ICharacter? target;
    public int campType;
    public float range;

    public bool CharacterCallBack(ICharacter ch)
    {
        if (character is null || !CharacterSearcher.CanBeSearch(character, ch, campType)) return true;
        if (OmbrelAPI.DistanceXZ(character.Position, ch.Position) >= range + ch.Radius) return true;
        target = ch;
        return false;
    }

    public void Clear()
    {
        character = null;
        target = null;
        campType = (int)CampType.None;
        range = 0f;
    }
}

/// <summary>Keeps the searchable character at the largest ground distance in [near, far + its radius); visits all.</summary>
public sealed class GetFarthestCharacter : ICharacterCallback
{
    public ICharacter? character;
    public ICharacter? target;
    public int campType;
    public float maxDistance = -float.MaxValue;
    public float near;
    public float far;

    public bool CharacterCallBack(ICharacter ch)
    {
        if (character is null || !CharacterSearcher.CanBeSearch(character, ch, campType)) return true;
        float distance = OmbrelAPI.DistanceXZ(character.Position, ch.Position);
        if (distance >= near && distance < far + ch.Radius && distance > maxDistance)
        {
            target = ch;
            maxDistance = distance;
        }
        return true;
    }

    public void Clear()
    {
        character = null;
        target = null;
        campType = (int)CampType.None;
        maxDistance = -float.MaxValue;
        near = 0f;
        far = 0f;
    }
}

/// <summary>Appends every searchable character at a ground distance in [near, far + its radius) from the asker, or from searchPos without one.</summary>
public sealed class GetRangeCharacter : ICharacterCallback
{
    public ICharacter? character;
    public Vector3 searchPos;
    public List<ICharacter>? results;
    public int campType;
    public float near;
    public float far;

    public bool CharacterCallBack(ICharacter ch)
    {
        if (results is null || !CharacterSearcher.CanBeSearch(character, ch, campType)) return true;
        float distance = OmbrelAPI.DistanceXZ(character is null ? searchPos : character.Position, ch.Position);
        if (distance >= near && distance < far + ch.Radius) results.Add(ch);
        return true;
    }

    /// <summary>Forgets everything but <see cref="searchPos"/>, which is only read when there is no asker.</summary>
    public void Clear()
    {
        character = null;
        results = null;
        campType = (int)CampType.None;
        near = 0f;
        far = 0f;
    }
}
