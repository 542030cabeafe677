/*
 * Steps the engine in 0.02 s frames and compares the fill of a UIBloodBar with lastSlowUpdateTime,
 * which changes when the bar refreshes. A CharacterWorld has to exist before a bar is built and
 * frames are stepped; health is then set through it and read back as the fill's share.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.BloodBar;

using Characters;

/// <summary>A bar's refresh on scaled time: at most every 0.1 s, writing a fill only when its share changed.</summary>
public sealed class BarRefreshTests
{
    const float Frame = 0.02f;

    /// <summary>
    /// The object stays inactive until its Fill child and the bar component are in place, so the
    /// bar wakes with its hierarchy complete. The character is set after that.
    /// </summary>
    static UIBloodBar Bar(ICharacter character, out Image fill)
    {
        var go = new SceneObject("Bar");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var child = new SceneObject("Fill");
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<RectTransform>();
        fill = child.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var bar = go.AddComponent<UIBloodBar>();
        go.SetActive(true);
        bar.SetCharacter(character);
        return bar;
    }

    [Fact]
    public void A_health_change_shows_within_a_tenth_of_a_second_and_never_between_refreshes()
    {
        using var world = new CharacterWorld();
        var enemy = world.Add<Enemy>(1f, 1f);
        CharacterWorld.SetHealth(enemy, 100f, 100f);
        var bar = Bar(enemy, out var fill);
        // Ten frames make 0.2 s, long enough for a refresh to fall among them.
        for (int i = 0; i < 10; i++) EngineHost.Current!.Step(Frame);
        Assert.Equal(1f, fill.FillAmount);

        CharacterWorld.SetHealth(enemy, 50f, 100f);
        float changed = float.NaN;
        // Runs until the first refresh that moves the fill; NaN means that none has done so yet.
        for (int i = 0; i < 10 && float.IsNaN(changed); i++)
        {
            float before = bar.lastSlowUpdateTime;
            EngineHost.Current!.Step(Frame);
            // Between refreshes the fill keeps its value.
            if (bar.lastSlowUpdateTime == before) Assert.Equal(1f, fill.FillAmount);
            else if (fill.FillAmount != 1f) changed = Time.ScaledTime;
        }
        Assert.Equal(0.5f, fill.FillAmount);
        // The loop stops in the refreshing frame, so the two times agree. Had the fill never
        // changed, NaN would fail this check.
        Assert.True(changed - bar.lastSlowUpdateTime <= 0f);

        // Refreshes are more than 0.1 s apart.
        var refreshes = new List<float>();
        // Thirty frames are 0.6 s, room for at least three refreshes slightly over 0.1 s apart.
        for (int i = 0; i < 30; i++)
        {
            float before = bar.lastSlowUpdateTime;
            EngineHost.Current!.Step(Frame);
            if (bar.lastSlowUpdateTime != before) refreshes.Add(bar.lastSlowUpdateTime);
        }
        Assert.True(refreshes.Count >= 3);
        Assert.All(refreshes.Zip(refreshes.Skip(1)), p => Assert.True(p.Second - p.First > 0.1f, p.ToString()));
    }

    [Fact]
    public void An_unchanged_share_is_not_written_again()
    {
        using var world = new CharacterWorld();
        var enemy = world.Add<Enemy>(1f, 1f);
        CharacterWorld.SetHealth(enemy, 80f, 100f);
        Bar(enemy, out var fill);
        for (int i = 0; i < 10; i++) EngineHost.Current!.Step(Frame);
        Assert.Equal(0.8f, fill.FillAmount, 5);

        // Someone else moves the fill; the bar, whose share did not change, leaves it.
        fill.FillAmount = 0.3f;
        // Several refreshes pass in these 0.4 s, and an unconditional write would put 0.8 back.
        for (int i = 0; i < 20; i++) EngineHost.Current!.Step(Frame);
        Assert.Equal(0.3f, fill.FillAmount, 5);

        CharacterWorld.SetHealth(enemy, 40f, 100f);
        for (int i = 0; i < 10; i++) EngineHost.Current!.Step(Frame);
        Assert.Equal(0.4f, fill.FillAmount, 5);
    }
}
