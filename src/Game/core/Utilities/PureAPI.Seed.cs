/// <summary>One seed for a battle that replays draw for draw.</summary>
public static partial class PureAPI
{
    /// <summary>
    /// Restarts every generator a battle draws from at one seed: the game's own, and the engine's shared one
    /// (camera shake, and the seeds particle systems pick for themselves at each play), and the music's track picks.
    /// </summary>
    public static void SeedAllRandom(int seed)
    {
        GameContext.Current.Random.Generator = new Random(seed);
        Engine.Mathematics.Random.Shared.InitState(seed);
        AudioManager.Instance?.SeedRandom(seed);
    }
}
