namespace Engine;

/// <summary>A begin or end of a pair waiting to be told to the components.</summary>
internal readonly record struct PairEvent(Collider A, Collider B, bool IsTrigger, long Key, int Generation);
