using System.Numerics;
using Nodes;

/// <summary>
/// Collects what the on-screen stick and buttons deliver between two rendered frames and, once per rendered frame,
/// merges it into the main player's input record, falling back to the keyboard axes when the stick gave no move.
/// The record is read by logic steps, which come less often than frames: a move stays in it until a step has read
/// it, and the button bits no action consumes (<see cref="PressOrders"/>) leave it once a step has read them.
/// </summary>
public class SelfInputMgr : SingletonNode<SelfInputMgr>, ISelfInputMove, IUpdateView
{
    CharacterInput mSelfPlayerInput;
    OptOrder mSelfInputMoveOptOrder;
    Vector2 mSelfInputMove;
    bool mHasSelfOptOrder;
    OptOrder mSelfOptOrder;
    bool mHasSelfOptSkill1;
    Vector2 mSelfOptSkill1;
    bool mHasSelfOptSkill2;
    Vector2 mSelfOptSkill2;
    bool mHasSelfOptSkill3;
    Vector2 mSelfOptSkill3;
    int mBlockInput;

    /// <summary>The button bits that no action removes from the record (only the slot skills are consumed).</summary>
    public const OptOrder PressOrders = (OptOrder)~(int)(OptOrder.Move | OptOrder.Skill1 | OptOrder.Skill2 | OptOrder.Skill3);

    /// <summary>The logic step count at the last merge: when it has changed since, a step has read the record.</summary>
    int mMergedStep = int.MinValue;

    public SelfInputMgr()
    {
        mSelfPlayerInput = new CharacterInput();
    }

    public virtual void UpdateView(float deltaTime) => SendSelfPlayerInput();

    public virtual void SelfInputMove(Vector2 moveDir, OptOrder opt, out bool outTag)
    {
        outTag = CharacterMgr.MainPlayer is not null;
        if (!outTag) return;
        mSelfInputMove = moveDir;
        mSelfInputMoveOptOrder = opt;
    }

    public virtual void SelfOptOrder(OptOrder optOrder)
    {
        mSelfOptOrder |= optOrder;
        mHasSelfOptOrder = true;
    }

    public virtual void SelfOptSkill(OptOrder optOrder, Vector2 opt)
    {
        switch (optOrder)
        {
            case OptOrder.Skill1:
                mSelfOptSkill1 = opt;
                mHasSelfOptSkill1 = true;
                break;
            case OptOrder.Skill2:
                mSelfOptSkill2 = opt;
                mHasSelfOptSkill2 = true;
                break;
            case OptOrder.Skill3:
                mSelfOptSkill3 = opt;
                mHasSelfOptSkill3 = true;
                break;
        }
    }

    public CharacterInput GetSelfPlayerInput() => mSelfPlayerInput;

    /// <summary>Counted: each block needs its own release.</summary>
    public void SetBlockInput(bool blockInput)
    {
        if (blockInput) mBlockInput++;
        else if (mBlockInput > 0) mBlockInput--;
    }

    void SendSelfPlayerInput()
    {
        var input = mSelfPlayerInput;
        input.Reset();
        if (mBlockInput > 0)
        {
            DropButtonsAndAims();
            return;
        }
        // Until the hero, its view and its record exist everything delivered waits.
        if (CharacterMgr.MainPlayer is not { IsViewReady: true, CurFrameCharacterInput: { } record }) return;

        if ((mSelfInputMoveOptOrder & OptOrder.Move) != 0)
        {
            mSelfInputMoveOptOrder = OptOrder.None;
            input.AddMoveOpt(mSelfInputMove.X, mSelfInputMove.Y, OptOrder.Move);
        }
        else if (InputMgr.Instance is { } keys && keys.IsMovementPress())
        {
            input.AddMoveOpt(keys.movement.X, keys.movement.Y, OptOrder.Move);
        }

        if (mHasSelfOptOrder)
        {
            input.AddOptOrder(mSelfOptOrder);
            mHasSelfOptOrder = false;
            mSelfOptOrder = OptOrder.None;
        }
        if (mHasSelfOptSkill1)
        {
            input.AddOptSkill(OptOrder.Skill1, mSelfOptSkill1.X, mSelfOptSkill1.Y);
            mHasSelfOptSkill1 = false;
        }
        if (mHasSelfOptSkill2)
        {
            input.AddOptSkill(OptOrder.Skill2, mSelfOptSkill2.X, mSelfOptSkill2.Y);
            mHasSelfOptSkill2 = false;
        }
        if (mHasSelfOptSkill3)
        {
            input.AddOptSkill(OptOrder.Skill3, mSelfOptSkill3.X, mSelfOptSkill3.Y);
            mHasSelfOptSkill3 = false;
        }

        // Without a game loop nothing steps: every merge counts as read.
        bool read = global::Game.Instance is not { } game || game.CurFrameIndex != mMergedStep;
        mMergedStep = global::Game.Instance?.CurFrameIndex ?? int.MinValue;
        if (read) record.RemoveOptOrder(PressOrders);
        // A move no step has read yet stays until one does, unless a new move replaces it.
        bool keepMove = !read && !input.HasOptOrder(OptOrder.Move, false);
        if (!keepMove) record.RemoveOptOrder(OptOrder.Move);
        record.Merge(input, keepMove);
    }

    void DropButtonsAndAims()
    {
        mHasSelfOptOrder = false;
        mSelfOptOrder = OptOrder.None;
        mHasSelfOptSkill1 = mHasSelfOptSkill2 = mHasSelfOptSkill3 = false;
        mSelfOptSkill1 = mSelfOptSkill2 = mSelfOptSkill3 = Vector2.Zero;
    }
}
