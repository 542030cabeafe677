namespace Engine;

/// <summary>
/// The kinds of collider the broad phase lists apart: solids that stay put unless written (static colliders and
/// kinematic bodies' solids), solids of dynamic bodies, and triggers.
/// </summary>
internal enum GridKind
{
    Still,
    Moving,
    Trigger,
}

/// <summary>The layers a broad-phase search reads, for each kind of collider.</summary>
internal readonly struct GridMasks
{
    public readonly int Still;
    public readonly int Moving;
    public readonly int Trigger;

    public GridMasks(int still, int moving, int trigger)
    {
        Still = still;
        Moving = moving;
        Trigger = trigger;
    }

    /// <summary>Every kind on layers; triggers only on triggerLayers.</summary>
    public static GridMasks Of(int layers, int triggerLayers) => new(layers, layers, triggerLayers);

    public int For(GridKind kind) => kind switch
    {
        GridKind.Still => Still,
        GridKind.Moving => Moving,
        _ => Trigger,
    };

    public bool SameAs(in GridMasks other) => Still == other.Still && Moving == other.Moving && Trigger == other.Trigger;

    /// <summary>True when the search reads the collider's layer for its kind.</summary>
    public bool Wants(ColliderProxy proxy) => (For(proxy.Kind) & (1 << proxy.Layer)) != 0;
}
