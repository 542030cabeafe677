using System.Numerics;

namespace Game.Tests.Characters.AI;

public sealed class MeadowAssaultTests
{
    const float TimeLimit = 30f;

    /// <summary>
    /// Ten enemies from the far end walk around the walls: the western ones to the tower behind the western wall,
    /// the eastern ones past the eastern wall to the other tower, the middle ones meet the crystal on the way.
    /// Each casts within the time limit, standing within its skill's cast range of the nearest target (the range
    /// plus the target's radius), and its machine enters the skill's state.
    /// </summary>
    [Fact]
    public void Enemies_from_the_far_end_walk_around_the_walls_and_cast_at_the_towers_and_the_crystal()
    {
        using var stage = new MeadowAssault();
        stage.AddTower(4002, -8f, -13f);
        stage.AddTower(4003, 10f, -13f);
        stage.AddTower(4001, 1f, -12f, crystal: true);
        for (int i = 0; i < 10; i++) stage.AddEnemy(MeadowAssault.EnemyRows[i % MeadowAssault.EnemyRows.Length], -11f + i * 2.4f, 21f);

        int count = stage.Enemies.Count;
        var castState = new string?[count];
        var castTime = new float[count];
        var castTarget = new Tower?[count];
        var entered = new bool[count];
        float start = GameLoop.GameTime;
        while (GameLoop.GameTime - start < TimeLimit && entered.Contains(false))
        {
            stage.Step();
            for (int i = 0; i < count; i++)
            {
                var enemy = stage.Enemies[i];
                var ai = MeadowAssault.AI(enemy);
                if (castState[i] is { } cast)
                {
                    entered[i] |= enemy.actionMachineComponent!.ActionMachine!.stateName == cast;
                    continue;
                }
                if (ai.mCurCastingSkillName is not { } state || state == CharacterAI.BornState) continue;
                castState[i] = state;
                castTime[i] = GameLoop.GameTime - start;
                var (target, gap) = Nearest(stage.Towers, enemy.Position);
                castTarget[i] = target;
                Assert.True(gap <= CastRange(ai, state) + 1e-3f,
                    $"enemy {i} cast {state} at {enemy.Position}, {gap} from the nearest target's edge");
            }
        }

        for (int i = 0; i < count; i++)
        {
            Assert.True(castState[i] is not null, $"enemy {i} has not cast by {TimeLimit} s; it stands at {stage.Enemies[i].Position}");
            Assert.True(entered[i], $"enemy {i}'s machine never entered {castState[i]}");
            Assert.InRange(castTime[i], 0f, TimeLimit);
        }
        Assert.Equal(stage.Towers.Select(static t => t.NodeID).Order(), castTarget.Select(static t => t!.NodeID).Distinct().Order());
    }

    static float CastRange(EnemyAI ai, string state)
    {
        foreach (int skill in ai.mSkillListIDS)
        {
            if (ai.GetSkillStateName(skill) == state) return ai.GetSkillDistance(skill);
        }
        throw new InvalidOperationException("no skill casts " + state);
    }

    static (Tower Target, float Gap) Nearest(List<Tower> towers, Vector3 position)
    {
        Tower best = towers[0];
        float gap = float.MaxValue;
        foreach (var tower in towers)
        {
            float edge = Vector2.Distance(new(position.X, position.Z), new(tower.Position.X, tower.Position.Z)) - tower.Radius;
            if (edge < gap) (best, gap) = (tower, edge);
        }
        return (best, gap);
    }
}
