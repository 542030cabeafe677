/*
 * Checks how the self player's input manager gathers stick moves, buttons and aims between frames
 * and hands them to the hero's record in UpdateView. InputWorld sets up the input singleton, the
 * manager and, unless told otherwise, a hero. The hero's record starts with a move to the left,
 * stored as -1000, so a test can tell a record that was left alone from one that was written with
 * no move. Tests call the manager's Self methods first and then UpdateView, because nothing
 * reaches the record before that.
 */
using System.Numerics;
using Engine;
using Nodes;

namespace Game.Tests.Characters.Input;

public sealed class SelfInputMgrTests
{
    /// <summary>A battle with a self player whose record already holds a move to the left.</summary>
    sealed class InputWorld : IDisposable
    {
        readonly CharacterWorld mWorld = new();

        public InputWorld(bool hero = true, bool ready = true)
        {
            // The desktop input singleton is renewed before the manager is made, so no key state
            // from another test is read.
            MonoSingleton<InputMgr>.ResetForTests();
            _ = InputMgr.Instance;
            Mgr = new SelfInputMgr();
            GameLoop.AddChild(null, Mgr);
            if (hero) AddHero(ready);
        }

        public SelfInputMgr Mgr { get; }

        public Player? Hero { get; private set; }

        /// <summary>
        /// Valid only once a hero exists; a world made with hero: false must call AddHero first.
        /// </summary>
        public CharacterInput Record => Hero!.CurFrameCharacterInput!;

        public void AddHero(bool ready)
        {
            Hero = CharacterWorld.Make<Player>(0f, 0f);
            // The self-player flag and the view state are set before registration, and the
            // starting move after it, when the record is there to write to.
            Hero.IsSelfPlayer = true;
            Hero.IsViewObjReady = ready;
            mWorld.Mgr.CreateCharacter(Hero);
            Hero.CurFrameCharacterInput!.AddMoveOpt(-1f, 0f, OptOrder.Move);
        }

        /// <summary>Holds the key through one rendered frame, so the desktop input reads its axes.</summary>
        public void Press(KeyCode key)
        {
            EngineHost.Current!.Input.PressKey(key);
            EngineHost.Current.Step(0.02f);
        }

        public void Dispose()
        {
            // The manager leaves the game loop before the character world is torn down.
            GameLoop.RemoveChild(null, Mgr);
            mWorld.Dispose();
            MonoSingleton<InputMgr>.ResetForTests();
        }
    }

    /// <summary>
    /// A stick move wins over the keyboard, as the row with UpArrow shows. A vector sent without
    /// the Move order is accepted but never used as a move, so the keyboard decides, and with no
    /// key the old move to the left is cleared.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true, KeyCode.None, 500, 0, true)]
    [InlineData(0.5f, 0f, true, KeyCode.UpArrow, 500, 0, true)]
    [InlineData(0.5f, 0f, false, KeyCode.None, 0, 0, false)]
    [InlineData(0.5f, 0f, false, KeyCode.RightArrow, 1000, 0, true)]
    [InlineData(0f, 0f, false, KeyCode.UpArrow, 0, 1000, true)]
    [InlineData(0f, 0f, false, KeyCode.None, 0, 0, false)]
    public void A_frame_takes_the_stick_move_else_the_keyboard_axes_else_no_move(
        float sx, float sy, bool moveBit, KeyCode key, int ex, int ey, bool hasMove)
    {
        using var world = new InputWorld();
        if (sx != 0f || sy != 0f)
        {
            world.Mgr.SelfInputMove(new Vector2(sx, sy), moveBit ? OptOrder.Move : OptOrder.Attack1, out bool stored);
            Assert.True(stored);
        }
        if (key != KeyCode.None) world.Press(key);

        world.Mgr.UpdateView(0f);

        Assert.Equal((ex, ey, hasMove), (world.Record.MoveOptX, world.Record.MoveOptY, world.Record.HasOptOrder(OptOrder.Move, false)));
        // The order passed along with a stick vector does not press a button.
        Assert.False(world.Record.HasOptOrder(OptOrder.Attack1, false));
        // A delivered move is used once; a held stick delivers again.
        world.Mgr.UpdateView(0f);
        // Press never releases its key, so on the second frame the keyboard supplies the move,
        // also in the row where the stick won the first frame.
        Assert.Equal(key != KeyCode.None, world.Record.HasOptOrder(OptOrder.Move, false));
    }

    [Fact]
    public void Two_buttons_in_one_frame_reach_the_hero_together_and_aims_merge_their_non_zero_parts()
    {
        using var world = new InputWorld();
        // This aim is already in the record. The later (0, 0.4) replaces only the non-zero part,
        // giving (0.3, 0.4).
        world.Record.AddOptSkill(OptOrder.Skill1, 0.3f, -0.2f);

        world.Mgr.SelfOptOrder(OptOrder.Skill1);
        world.Mgr.SelfOptOrder(OptOrder.Attack1);
        world.Mgr.SelfOptSkill(OptOrder.Skill1, new Vector2(0f, 0.4f));
        // Skill4 has no aim slot, so this call must leave no trace.
        world.Mgr.SelfOptSkill(OptOrder.Skill4, new Vector2(9f, 9f));
        world.Mgr.UpdateView(0f);

        Assert.True(world.Record.HasOptOrder(OptOrder.Skill1, false));
        Assert.True(world.Record.HasOptOrder(OptOrder.Attack1, false));
        Assert.Equal(new Vector2(0.3f, 0.4f), world.Record.GetOptSkill(OptOrder.Skill1));
        Assert.Equal(Vector2.Zero, world.Mgr.GetSelfPlayerInput().GetOptSkill(OptOrder.Skill4));
    }

    [Fact]
    public void Blocked_input_drops_buttons_and_aims_keeps_the_stick_and_leaves_the_record()
    {
        using var world = new InputWorld();
        world.Mgr.SelfInputMove(new Vector2(0f, 1f), OptOrder.Move, out _);
        world.Mgr.SelfOptOrder(OptOrder.Attack1);
        world.Mgr.SelfOptSkill(OptOrder.Skill2, new Vector2(1f, 0f));

        world.Mgr.SetBlockInput(true);
        // Blocks are counted: two were set, so the single release below still leaves the input
        // blocked.
        world.Mgr.SetBlockInput(true);
        world.Mgr.UpdateView(0f);
        Assert.Equal((-1000, 0), (world.Record.MoveOptX, world.Record.MoveOptY));
        world.Mgr.SetBlockInput(false);
        world.Mgr.UpdateView(0f);
        Assert.Equal(-1000, world.Record.MoveOptX);
        world.Mgr.SetBlockInput(false);
        // This release has no matching block. It must not upset the count, and the update after it
        // has to deliver.
        world.Mgr.SetBlockInput(false);
        world.Mgr.UpdateView(0f);

        // The stick move given before the block arrives now, while the button and the aim from the
        // same moment are gone.
        Assert.Equal((0, 1000), (world.Record.MoveOptX, world.Record.MoveOptY));
        Assert.False(world.Record.HasOptOrder(OptOrder.Attack1, false));
        Assert.Equal(Vector2.Zero, world.Record.GetOptSkill(OptOrder.Skill2));
    }

    [Fact]
    public void Without_a_hero_nothing_is_stored_and_while_its_view_loads_everything_waits()
    {
        using var world = new InputWorld(hero: false);
        // With no hero the move is refused, not queued.
        world.Mgr.SelfInputMove(new Vector2(1f, 0f), OptOrder.Move, out bool stored);
        Assert.False(stored);

        world.AddHero(ready: false);
        world.Mgr.SelfInputMove(new Vector2(0f, -1f), OptOrder.Move, out stored);
        world.Mgr.SelfOptOrder(OptOrder.Attack2);
        world.Mgr.UpdateView(0f);
        // Two updates pass to show that the waiting input is neither delivered nor dropped while
        // the view is not ready.
        world.Mgr.UpdateView(0f);
        Assert.Equal((-1000, 0), (world.Record.MoveOptX, world.Record.MoveOptY));
        Assert.False(world.Record.HasOptOrder(OptOrder.Attack2, false));

        world.Hero!.IsViewObjReady = true;
        world.Mgr.UpdateView(0f);
        // The flag comes from the call made while the view was loading: that move was accepted at
        // once and only its delivery waited.
        Assert.True(stored);
        Assert.Equal((0, -1000), (world.Record.MoveOptX, world.Record.MoveOptY));
        Assert.True(world.Record.HasOptOrder(OptOrder.Attack2, false));
    }
}
