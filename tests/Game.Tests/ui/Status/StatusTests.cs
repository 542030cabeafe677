/*
 * Checks the status clock's text and the cooldown of the tower warning. The clock test is a table
 * of seconds and expected text. The warning test builds a world with a Tower and a UIPlayWarning,
 * where damage to the tower shows the warning and engine steps run its cooldown down.
 * GameLoop.DeltaTime is static, so that test sets it for its timed part and then puts it back to
 * 0.
 */
using Engine;

namespace Game.Tests.Status;

using Characters;

public sealed class StatusTests
{
    [Theory]
    [InlineData(60, "01:00")]
    [InlineData(65, "01:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "60:00")]
    [InlineData(0, "00:00")]
    public void TheClockReadsMinutesAndSeconds(int seconds, string text)
    {
        Assert.Equal(text, UIGameStatus.FormatClock(seconds));
        // A running clock builds no text in its first hour.
        if (seconds < ClockTexts.MadeSeconds) Assert.Same(UIGameStatus.FormatClock(seconds), UIGameStatus.FormatClock(seconds));
    }

    [Fact]
    public void TowerHitsWarnOnceUntilFourSecondsOfPlayHavePassed()
    {
        using var world = new CharacterWorld();
        var go = new SceneObject("UIPlayWarning");
        var warning = go.AddComponent<UIPlayWarning>();
        var tower = world.Add<Tower>(1f, 1f);
        CharacterWorld.SetHealth(tower, 100f, 100f);
        EngineHost.Current!.Step(0.02f);
        Assert.False(go.ActiveSelf);

        tower.ChangeHP(-5f);
        Assert.True(go.ActiveSelf);
        // The cooldown follows this value, not the 0.02 handed to Step: 1 + 5 + 2 steps of 0.5
        // make the 4 s.
        GameLoop.DeltaTime = 0.5f;
        EngineHost.Current.Step(0.02f);
        tower.ChangeHP(-5f);
        Assert.False(warning.CDOver);
        // Home height, compared with later to see the warning leave and return.
        float shownY = go.Transform.Position.Y;

        // 3 s in it moves off screen, still active; 4 s in it is ready again and back home.
        for (int i = 0; i < 5; i++) EngineHost.Current.Step(0.02f);
        Assert.True(go.Transform.Position.Y > shownY + 1000f);
        Assert.True(go.ActiveSelf);
        tower.ChangeHP(-5f);
        Assert.False(warning.CDOver);
        for (int i = 0; i < 2; i++) EngineHost.Current.Step(0.02f);
        GameLoop.DeltaTime = 0f;
        Assert.True(warning.CDOver);
        Assert.False(go.ActiveSelf);
        Assert.Equal(shownY, go.Transform.Position.Y, 3);

        tower.ChangeHP(-5f);
        Assert.True(go.ActiveSelf);
        Engine.Object.Destroy(go);
    }
}
