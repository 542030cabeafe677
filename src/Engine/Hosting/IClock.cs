namespace Engine;

/// <summary>A monotonic clock in seconds; the host reads it once per frame.</summary>
public interface IClock
{
    double Now { get; }
}
