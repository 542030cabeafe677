/// <summary>
/// The config tables and the random generator of this game. A host's game starts with those of the detached game
/// of the flow that built it: tools and tests load tables and seed the generator before a host.
/// </summary>
public sealed partial class GameContext
{
    CfgStore? _configs;
    GameRandom? _random;

    /// <summary>The tables this game loaded and how it reads their texts.</summary>
    internal CfgStore Configs => _configs ?? LazyInitializer.EnsureInitialized(ref _configs);

    /// <summary>The game's random generator: every random choice of the game.</summary>
    internal GameRandom Random => _random ?? LazyInitializer.EnsureInitialized(ref _random);

    /// <summary>
    /// Takes over what the detached game set up before the host was built (tables, the generator, the switches
    /// marked <see cref="IHostAdopted"/>); both then read the same.
    /// </summary>
    void AdoptDetachedState(GameContext? detached)
    {
        if (detached is null) return;
        _configs = detached._configs;
        _random = detached._random;
        var from = Volatile.Read(ref detached._slots);
        for (int i = 0; i < from.Length; i++)
        {
            if (from[i] is not IHostAdopted) continue;
            if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
            _slots[i] = from[i];
        }
    }

    /// <summary>Forgets the loaded tables, the load counters and the text loader; for tests only.</summary>
    internal void ResetConfigs() => Configs.Clear();
}

/// <summary>
/// A game's switch that is set before its host exists (by a test, or a tool): the host's game takes over the
/// detached game's.
/// </summary>
internal interface IHostAdopted
{
}

/// <summary>A game's random generator, made on first use.</summary>
internal sealed class GameRandom
{
    public Random? Generator;
}
