/*
 * Kills the pet in a running stage and follows the countdown label through a second death notice,
 * a pause and the end. The time only moves when the battle is stepped, so the frame counts below
 * are the clock.
 */
using Engine;

namespace Game.Tests.Hud;

/// <summary>The pet's revive countdown over its view in the running stage.</summary>
public sealed class ReviveTimerTests
{
    /// <summary>The sample pet: its row revives it after 10 s.</summary>
    const int Pet = 3101;

    [Fact]
    public void The_countdown_starts_at_the_row_time_less_the_battle_and_passive_cuts_and_a_second_death_does_not_restart_it()
    {
        // The battle cut goes into the data before the stage is entered: 10 s less 2 here and less
        // 1 for the passive gives 7.
        using var battle = new HudBattle(Pet, static data => data.SetBattleAttr("PetReviveTime", 2d, false));
        var pet = CharacterMgr.Instance!.GetAllFollowerList().Single(static f => f.isPet);
        HudBattle.Hero.passiveSkillComponent!.reducePetReviveT = 1;
        battle.Entry.RunUntil(() => pet.GetChild<ReviveTimeUIComponent>()?.reviveTimeGo is not null);
        var timer = pet.GetChild<ReviveTimeUIComponent>()!.reviveTimeGo!.GetComponent<UIReviveTime>()!;
        Assert.False(timer.SceneObject.ActiveSelf);

        pet.Dead();
        Assert.True(timer.SceneObject.ActiveSelf);
        Assert.Equal(7f, timer.reviveTime);
        Assert.Equal("7", timer.reviveTimeText!.Text);

        battle.Step(3f);
        battle.Step();
        // A restart would put the label back to 7.
        timer.OnDead(pet.NodeID);
        Assert.Equal("4", timer.reviveTimeText.Text);

        // Paused play does not count.
        GameLoop.Instance!.PauseGame(true);
        // Unpaused, these frames would take about a second off and show 3.
        for (int i = 0; i < 60; i++) battle.Step();
        GameLoop.Instance.PauseGame(false);
        Assert.Equal("4", timer.reviveTimeText.Text);

        // About 4 s are left: 200 frames must fall short of that and 260 must pass it.
        for (int i = 0; i < 200; i++) battle.Step();
        Assert.True(timer.SceneObject.ActiveSelf);
        for (int i = 0; i < 60; i++) battle.Step();
        Assert.False(timer.SceneObject.ActiveSelf);
    }
}
