using System.Numerics;

/// <summary>What the on-screen controls deliver to the hero's input collection.</summary>
public interface ISelfInputMove
{
    /// <summary>A stick move; outTag is false (and nothing is kept) while there is no main player.</summary>
    void SelfInputMove(Vector2 moveDir, OptOrder opt, out bool outTag);

    void SelfOptOrder(OptOrder optOrder);

    void SelfOptSkill(OptOrder optOrder, Vector2 opt);
}
