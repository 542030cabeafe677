using System.Numerics;

/// <summary>The extra placement and scale that attack and body shapes take from their owner.</summary>
public interface IRangeExParams
{
    Vector3 AttackRangeOffset { get; }

    float AttackRangeScale { get; }

    float BodyScale { get; }
}
