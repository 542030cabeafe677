/*
 * Pins down the timing, walking and casting rules of CharacterAI, and the callback order of the
 * generic FSM. The character tests build an AIWorld, place bodies on its grid and mostly drive a
 * bare ProbeAI, which notes the logic step of its decisions; path searches wait until the test
 * runs them. The game clock is static and Steps leaves it alone, so the probe's cooldowns run down
 * only where a test adds to GameLoop.GameTime. The FSM tests need no world: their states write
 * their callbacks into a journal, and the order of its lines is compared.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.AI;

public sealed class CharacterAITests
{
    /// <summary>Counts decisions by logic step; its skill rows are made up.</summary>
    sealed class ProbeAI : CharacterAI
    {
        public readonly List<int> decisions = new();
        /// <summary>
        /// Steps raises this before the update, so a decision in the very first step is recorded as
        /// 1, not 0.
        /// </summary>
        public int step;

        public override void OnAIUpdate(float deltaTime)
        {
            base.OnAIUpdate(deltaTime);
            decisions.Add(step);
        }

        /// <summary>
        /// The ID doubles as the cooldown in seconds: casting skill 3 blocks it for 3 seconds of
        /// game time.
        /// </summary>
        public override float GetSkillCD(int skillID) => skillID;

        /// <summary>
        /// IDs ending in 1 to 3 give the attack states that the world's machine knows.
        /// </summary>
        public override string GetSkillStateName(int skillID) => "Attack" + skillID % 10;

        public void AddSkills(params int[] ids)
        {
            foreach (int id in ids)
            {
                mSkillListIDS.Add(id);
                // The dictionary holds the game time at which a skill becomes ready, so the
                // current time makes it ready at once.
                mSkillCDDict[id] = GameLoop.GameTime;
            }
        }
    }

    /// <summary>
    /// The probe is attached without an AI component, so it is updated only when the test calls it.
    /// </summary>
    static ProbeAI Probe(AIWorld world, ICharacter character)
    {
        var ai = new ProbeAI();
        ai.Ctor(character);
        ai.Ready();
        return ai;
    }

    /// <summary>
    /// Unlike AIWorld.Run, this does not advance GameLoop.GameTime along with the logic steps.
    /// </summary>
    static void Steps(ProbeAI ai, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ai.step++;
            ai.UpdateLogic(AIWorld.Step);
        }
    }

    [Fact]
    public void Decisions_fall_on_every_third_logic_step()
    {
        using var world = new AIWorld();
        var ai = Probe(world, world.Body(new Enemy(), 2f, 2f));
        Steps(ai, 9);
        Assert.Equal([3, 6, 9], ai.decisions);
    }

    /// <summary>
    /// Two steps are gathered before the pause, and the 61 held steps add nothing to them. Step 2 +
    /// 61 + 1 = 64 is therefore the third counted step and decides; an accumulator emptied by the
    /// pause would need two more.
    /// </summary>
    [Fact]
    public void A_two_second_pause_holds_sixty_one_steps_and_the_accumulator_goes_on_from_before()
    {
        using var world = new AIWorld();
        var ai = Probe(world, world.Body(new Enemy(), 2f, 2f));
        Steps(ai, 2);
        ai.PauseAIByTime(2f);
        Steps(ai, 61);
        Assert.Empty(ai.decisions);
        Steps(ai, 1);
        Assert.Equal([64], ai.decisions);
    }

    /// <summary>
    /// Step 3 would decide, but the forced move only empties the accumulator. Counting then goes on
    /// although step 4 is still forced, so steps 4, 5 and 6 make up the next decision.
    /// </summary>
    [Fact]
    public void A_forced_move_empties_the_accumulator_without_deciding()
    {
        using var world = new AIWorld();
        var body = world.Body(new Enemy(), 2f, 2f);
        var ai = Probe(world, body);
        AIWorld.Move(body).forced = true;
        Steps(ai, 4);
        AIWorld.Move(body).forced = false;
        Steps(ai, 1);
        Assert.Empty(ai.decisions);
        Steps(ai, 1);
        Assert.Equal([6], ai.decisions);
    }

    /// <summary>
    /// The limit itself counts as arrived: at 0.5 the call returns false and the machine stays in
    /// Idle, at 0.51 it returns true and asks for RunLoop.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    public void Arrival_lies_within_half_a_unit(float distance, bool walking)
    {
        using var world = new AIWorld();
        var body = world.Body(new Enemy(), 5f, 5f);
        var target = world.Body(new Tower(), 5f + distance, 5f);
        var ai = Probe(world, body);
        Assert.Equal(walking, ai.UpdateFindPath(0.1f, target, true, false));
        Assert.Equal(walking ? "RunLoop" : "Idle", AIWorld.StateOf(body));
    }

    /// <summary>
    /// The last flag swaps the target's x of 5 for 0 while its z of 15 is kept, so the body heads
    /// for the middle line at the target's depth.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 5f)]
    [InlineData(true, false, true, 0f)]
    [InlineData(false, true, false, 5f)]
    [InlineData(false, true, true, 0f)]
    public void An_air_character_or_any_in_a_survival_stage_walks_straight_without_a_path_request(
        bool air, bool survival, bool midLine, float expectedX)
    {
        using var world = new AIWorld();
        BattleLogic.SetForTests(survival ? new BattleLogic { gameModel = (int)EBattleGameModel.Survival } : null);
        try
        {
            var body = world.Body(new Enemy { IsAirCharacter = air }, 12f, 2f);
            var target = world.Body(new Tower(), 5f, 15f);
            var ai = Probe(world, body);

            Assert.True(ai.UpdateFindPath(0.1f, target, true, midLine));
            Assert.Equal(new Vector3(expectedX, 0f, 15f), AIWorld.Move(body).target);
            // A request would still be waiting at this point, so the searches must run before the
            // missing path proves anything.
            world.PathGrid.RunWaitingSearches();
            Assert.False(body.GetChild<AstarComponent>()!.IsHasFindPath());
        }
        finally
        {
            // The battle logic is set globally, so it is cleared even when an assertion fails; a
            // leftover survival stage would make later bodies walk straight.
            BattleLogic.SetForTests(null);
        }
    }

    [Fact]
    public void The_first_walk_step_requests_a_path_at_once_and_follows_its_waypoints()
    {
        using var world = new AIWorld();
        var body = world.Body(new Enemy(), 2.5f, 2.5f);
        var ai = Probe(world, body);
        var goal = new Vector3(12.5f, 0f, 9.5f);

        ai.UpdateFindPath(0.1f, goal, true);
        world.PathGrid.RunWaitingSearches();
        Assert.True(body.GetChild<AstarComponent>()!.IsHasFindPath());
        bool walking = true;
        // The cap ends the loop if the body never arrives: 200 steps of 0.3 allow 60 units,
        // against about 12.2 in a straight line.
        for (int i = 0; i < 200 && walking; i++)
        {
            walking = ai.UpdateFindPath(0.1f, goal, true);
            AIWorld.Move(body).Walk(0.3f);
        }
        Assert.False(walking);
        Assert.True(OmbrelAPI.DistanceXZ(body.Position, goal) <= 0.5f);
    }

    [Fact]
    public void Replaced_requests_back_off_by_half_a_second_each_and_a_new_one_resets()
    {
        using var world = new AIWorld();
        var body = world.Body(new Enemy(), 2.5f, 2.5f);
        var ai = Probe(world, body);
        var goal = new Vector3(12.5f, 0f, 9.5f);

        ai.UpdateFindPath(0f, goal, true);
        Assert.Equal(1f, ai.findPathTimeScale);
        // Passing the whole remaining time makes a request due on every call. No search runs in
        // between, so each one replaces a waiting request, and the scale climbs from 1 by five
        // times 0.5 to 3.5.
        for (int i = 0; i < 5; i++) ai.UpdateFindPath(ai.mLeftFindPathTime, goal, true);
        Assert.Equal(3.5f, ai.findPathTimeScale);
        // The wait is taken from the scale before it is raised, so it lags one step behind.
        Assert.Equal(3f, ai.mLeftFindPathTime);

        // Once the waiting search has run, the next request replaces nothing. It still takes the
        // old scale of 3.5 as its wait, and only then does the scale drop to 1.
        world.PathGrid.RunWaitingSearches();
        ai.UpdateFindPath(ai.mLeftFindPathTime, goal, true);
        Assert.Equal(1f, ai.findPathTimeScale);
        Assert.Equal(3.5f, ai.mLeftFindPathTime);
    }

    [Fact]
    public void A_fixed_target_is_requested_only_while_its_tag_is_set()
    {
        using var world = new AIWorld();
        var body = world.Body(new Enemy(), 2.5f, 2.5f);
        var tower = world.Body(new Tower(), 12.5f, 9.5f);
        var ai = Probe(world, body);

        ai.UpdateFindPath(0f, tower, false, false);
        Assert.False(ai.findPathTag);
        world.PathGrid.RunWaitingSearches();
        var path = body.GetChild<AstarComponent>()!;
        path.MoveToNext();
        int index = path.pathIndex;
        // Five seconds would be enough for a new request, but the tag was used up by the first
        // call, so progress along the path must not fall back.
        ai.UpdateFindPath(5f, tower, false, false);
        world.PathGrid.RunWaitingSearches();
        Assert.True(path.pathIndex >= index);
    }

    [Fact]
    public void Skills_are_chosen_from_the_last_ready_one_and_a_cast_asks_for_its_state()
    {
        using var world = new AIWorld();
        var body = world.Body(new Enemy(), 2f, 2f);
        var target = world.Body(new Tower(), 2f, 6f);
        var ai = Probe(world, body);
        ai.AddSkills(1, 2, 3);
        // Skill 9 is listed without a ready time and so counts as cooling down; selection passes
        // over it although it stands last.
        ai.mSkillListIDS.Add(9);

        Assert.Equal(3, ai.SelectSkill());
        ai.CastSkill(target, 3);
        Assert.Equal(2, ai.SelectSkill());
        Assert.Equal(1, ai.GetDefaultSkill());
        Assert.Equal("Attack3", AIWorld.StateOf(body));
        // The facing is the plain offset to the target, z 6 - 2 = 4, and is not normalized.
        Assert.Equal(new Vector3(0f, 0f, 4f), AIWorld.Move(body).facing);
        Assert.True(ai.IsSkillInCD(9));

        // This lands exactly on skill 3's ready time, which already counts as ready.
        GameLoop.GameTime += 3f;
        Assert.Equal(3, ai.SelectSkill());
    }

    [Fact]
    public void A_machine_still_being_born_counts_as_a_cast()
    {
        using var world = new AIWorld();
        // The machine enters Born before the AI component starts, so the AI finds it there. Enemy
        // 4 has no skills, so the cast name can only come from the machine.
        var (enemy, ai) = world.Enemy(4, 3f, 3f, state: "Born");
        Assert.Equal("Born", ai.mCurCastingSkillName);
        world.Decide(ai);
        Assert.Equal("Born", AIWorld.StateOf(enemy));
        AIWorld.SetState(enemy, "Idle");
        Assert.False(ai.IsCurCastingSkill());
    }
}

public sealed class FSMTests
{
    enum Key { A, B, C }

    sealed class Journal
    {
        public readonly List<string> lines = new();
        public Key? jumpOnBegin;
    }

    class Recording : IFSMState<Key>
    {
        public string name = "";

        public void StateBegin(FSM<Key> fsm)
        {
            var journal = (Journal)fsm.Content!;
            journal.lines.Add("begin " + name);
            if (journal.jumpOnBegin is { } next && name == "B")
            {
                // Cleared before the change, so the nested transition cannot set off another jump.
                journal.jumpOnBegin = null;
                fsm.ChangeState(next);
                // This line lands behind "begin C" only if the nested change is complete when
                // ChangeState returns.
                journal.lines.Add("after " + fsm.CurState);
            }
        }

        public void StateEnd(FSM<Key> fsm) => ((Journal)fsm.Content!).lines.Add("end " + name);

        public void StateUpdate(FSM<Key> fsm, float deltaTime) => ((Journal)fsm.Content!).lines.Add("update " + name);
    }

    /// <summary>
    /// Content must be set before the machine starts, because the states cast it to Journal in
    /// their first callback.
    /// </summary>
    static FSM<Key> Machine(Journal journal, params Key[] keys)
    {
        var fsm = new FSM<Key>();
        foreach (var key in keys) fsm.AddFSMState<Recording>(key).name = key.ToString();
        fsm.Content = journal;
        return fsm;
    }

    [Fact]
    public void A_change_asked_for_inside_a_begin_happens_at_once()
    {
        var journal = new Journal { jumpOnBegin = Key.C };
        var fsm = Machine(journal, Key.A, Key.B, Key.C);
        fsm.StartInitState(Key.A);
        // Changing to the current state does nothing: the journal shows neither an "end A" nor a
        // second "begin A" for it.
        fsm.ChangeState(Key.A);
        fsm.ChangeState(Key.B);
        fsm.Update(0.1f);
        Assert.Equal(["begin A", "end A", "begin B", "end B", "begin C", "after C", "update C"], journal.lines);
    }

    [Fact]
    public void Registering_a_key_twice_and_entering_an_unknown_key_are_logged()
    {
        using var log = new LogCapture();
        var journal = new Journal();
        var fsm = Machine(journal, Key.A);
        // The caller gets a new state object back, but the one registered first stays in the
        // dictionary.
        var second = fsm.AddFSMState<Recording>(Key.A);
        Assert.NotSame(second, fsm.FSMStates[Key.A]);
        fsm.StartInitState(Key.A);
        // The old state is still ended and CurState takes the unknown key, which leaves no state
        // object; the update that follows then writes nothing.
        fsm.ChangeState(Key.B);
        fsm.Update(0.1f);

        Assert.Contains("FSMStates Dict has exit: A", log.Messages(LogType.Error));
        Assert.Contains("FSMState has not exit: B", log.Messages(LogType.Error));
        Assert.Equal(Key.B, fsm.CurState);
        Assert.Null(fsm.CurFSMState);
        Assert.Equal(["begin A", "end A"], journal.lines);

        fsm.Clear();
        // A is the enum's zero value, so it also stands for a machine that has been emptied.
        Assert.Equal(Key.A, fsm.CurState);
        Assert.Empty(fsm.FSMStates);
    }
}
