/// <summary>Where a battle item is in its life on the ground.</summary>
public enum ItemState
{
    None = 0,
    Dropping = 1,
    Waiting = 2,
    Collecting = 3,
}

/// <summary>The flight of a collected item: the bounce away, then the run into the collector.</summary>
public enum FlyPhase
{
    Init = 0,
    Reverse = 1,
    Forward = 2,
}
