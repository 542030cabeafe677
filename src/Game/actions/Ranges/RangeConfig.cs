using Orvel.AM.Ranges;

namespace Orvel.AM;

/// <summary>The wrapper of one range shape in a frame.</summary>
public sealed class RangeConfig
{
    [RangeTypes]
    public IItem? value;

    public RangeConfig()
    {
    }

    /// <summary>A copy holding a clone of the config's shape (none when it has none).</summary>
    public RangeConfig(RangeConfig config)
    {
        value = config.value?.Clone();
    }

    public Type? GetValueType() => value?.GetType();

    public void ScaleRange(float scale) => value?.ScaleRange(scale);

    /// <summary>Gives the shape back to its pool and forgets it.</summary>
    public void Reset()
    {
        value?.Recycle();
        value = null;
    }
}
