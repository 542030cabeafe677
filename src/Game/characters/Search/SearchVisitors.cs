using System.Numerics;

/// <summary>A visitor that looks for one target of a camp on behalf of an asker.</summary>
public abstract class TargetVisitor : ICharacterCallback
{
    public ICharacter? character;
    public ICharacter? target;
    public int campType;

    public abstract bool CharacterCallBack(ICharacter ch);

    /// <summary>Forgets the asker, the target and the camp.</summary>
    public virtual void Clear()
    {
        character = null;
        target = null;
        campType = (int)CampType.None;
    }

    /// <summary>The candidate passes the searchable test for the asker.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(character))]
    protected bool Searchable(ICharacter ch) => character is not null && CharacterSearcher.CanBeSearch(character, ch, campType);
}

/// <summary>Takes the first searchable character and stops.</summary>
public sealed class GetAnyCharacter : TargetVisitor
{
    public override bool CharacterCallBack(ICharacter ch)
    {
        if (!Searchable(ch)) return true;
        target = ch;
        return false;
    }
}

/// <summary>Keeps the searchable character at the smallest squared ground distance within range plus its radius; visits all.</summary>
public sealed class GetNearestCharacter : TargetVisitor
{
    public float range;
    public float minDistance = float.MaxValue;

    public override bool CharacterCallBack(ICharacter ch)
    {
        if (!Searchable(ch)) return true;
        float distanceSquare = OmbrelAPI.DistanceXZSquare(character.Position, ch.Position);
        float reach = range + ch.Radius;
        if (distanceSquare < reach * reach && distanceSquare < minDistance)
        {
            target = ch;
            minDistance = distanceSquare;
        }
        return true;
    }

    public override void Clear()
    {
        base.Clear();
        range = 0f;
        minDistance = float.MaxValue;
    }
}

/// <summary>Takes the first searchable character within range plus its radius and stops.</summary>
public sealed class GetNearestCharacterAOI : TargetVisitor
{
    public float range;

    public override bool CharacterCallBack(ICharacter ch)
    {
        if (!Searchable(ch)) return true;
        if (OmbrelAPI.DistanceXZ(character.Position, ch.Position) >= range + ch.Radius) return true;
        target = ch;
        return false;
    }

    public override void Clear()
    {
        base.Clear();
        range = 0f;
    }
}

/// <summary>Keeps the searchable character at the largest ground distance in [near, far + its radius); visits all.</summary>
public sealed class GetFarthestCharacter : TargetVisitor
{
    public float maxDistance = -float.MaxValue;
    public float near;
    public float far;

    public override bool CharacterCallBack(ICharacter ch)
    {
        if (!Searchable(ch)) return true;
        float distance = OmbrelAPI.DistanceXZ(character.Position, ch.Position);
        if (distance >= near && distance < far + ch.Radius && distance > maxDistance)
        {
            target = ch;
            maxDistance = distance;
        }
        return true;
    }

    public override void Clear()
    {
        base.Clear();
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
