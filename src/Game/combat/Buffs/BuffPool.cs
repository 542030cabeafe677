/*
 * Wraps an ObjectPool of Buff; the manager resets a buff before recycling it.
 */
namespace Buffs;

/// <summary>Idle buffs for the manager.</summary>
public sealed class BuffPool
{
    readonly ObjectPool<Buff> mPool = new(static () => new Buff(), 0, 32);

    public Buff Allocate() => mPool.Allocate();

    public void Recycle(Buff buff) => mPool.Recycle(buff);
}
