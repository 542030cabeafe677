namespace Game.Tests.Battle.Stage;

/// <summary>
/// The sample stages are tuned for fair play: a hero who never touches the controls loses, a casual player wins at
/// least half the time, a good one nearly always. A few seeds per player here; bench/StageTuning.sh plays twenty.
/// Frames of 1/30 s keep the runs cheap; the last test shows a play ends alike at 60 and 120 frames a second.
/// </summary>
public sealed class StageTuningTests
{
    const int FramesPerSecond = 30;
    static readonly int[] Seeds = [1, 2];

    /// <summary>Every seed of each policy, all played at once; the outcomes by policy, in seed order.</summary>
    static List<PolicyOutcome>[] Play(int stage, params PlayPolicy[] policies)
    {
        var runs = policies.SelectMany(policy => Seeds.Select(seed => (Func<PolicyOutcome>)(() => PolicyRun.Play(stage, seed, policy, FramesPerSecond))));
        var outcomes = PolicyRun.PlayApart([.. runs]);
        return [.. policies.Select((_, p) => outcomes.Skip(p * Seeds.Length).Take(Seeds.Length).ToList())];
    }

    static string Describe(IEnumerable<PolicyOutcome> runs) => string.Join("\n", runs);

    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    public void An_idle_hero_loses_every_seed_a_casual_player_wins_half_and_a_good_one_nearly_all(int stage)
    {
        var played = Play(stage, PlayPolicy.Idle, PlayPolicy.Casual, PlayPolicy.Good);
        var (idle, casual, good) = (played[0], played[1], played[2]);
        var all = idle.Concat(casual).Concat(good).ToList();

        Assert.All(all, o => Assert.True(o.Ended, "no end: " + o));
        Assert.All(all, o => Assert.True(o.Problems.Length == 0, o.ToString()));
        Assert.All(idle, o => Assert.False(o.Won, "idle won: " + o));
        Assert.True(2 * casual.Count(o => o.Won) >= casual.Count, Describe(casual));
        Assert.True(10 * good.Count(o => o.Won) >= 9 * good.Count, Describe(good));
    }

    [Fact]
    public void A_casual_players_seeded_play_ends_alike_at_60_frames_a_second_with_paths_in_the_step_and_at_120_with_the_path_worker()
    {
        var runs = PolicyRun.PlayApart(
            () => PolicyRun.Play(101, Seeds[0], PlayPolicy.Casual, 60, pathsOnStep: true),
            () => PolicyRun.Play(101, Seeds[0], PlayPolicy.Casual, 120, pathsOnStep: false));
        var (headless, window) = (runs[0], runs[1]);

        Assert.True(headless.Ended && window.Ended, headless + "\n" + window);
        Assert.Equal(headless.Won, window.Won);
        Assert.Equal(headless.Wave, window.Wave);
        Assert.Equal(headless.TowersLeft, window.TowersLeft);
    }

    /// <summary>
    /// The bench's table: with VELMORA_TUNING set to "stage:policy:seed" entries (comma separated) and
    /// VELMORA_TUNING_OUT to a file, plays each and appends its outcome line; without them it plays nothing.
    /// </summary>
    [Fact]
    public void The_bench_table_plays_the_runs_it_is_given()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_TUNING") is not { Length: > 0 } runs
            || Environment.GetEnvironmentVariable("VELMORA_TUNING_OUT") is not { Length: > 0 } path) return;
        foreach (var entry in runs.Split(','))
        {
            var part = entry.Split(':');
            var o = PolicyRun.Play(int.Parse(part[0]), int.Parse(part[2]), Enum.Parse<PlayPolicy>(part[1]), FramesPerSecond);
            File.AppendAllText(path, $"{o.Stage} {o.Policy} {o.Seed} {(o.Ended ? o.Won ? "won" : "lost" : "none")} {o.Seconds} {o.Wave} {o.TowersLeft}\n");
        }
    }
}
