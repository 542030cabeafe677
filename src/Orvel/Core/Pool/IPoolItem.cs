namespace Orvel;

/// <summary>A pooled object that knows the tag of the stack it belongs to.</summary>
public interface IPoolItem<T> : IPoolCallback
{
    T poolTag { get; }

    /// <summary>Kept by the pool: true while the item is stored.</summary>
    bool inPool { get; set; }
}
