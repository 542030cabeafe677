using Nodes;

namespace Bullets;

/// <summary>The moments at which a bullet plays what its actions registered; bits may combine.</summary>
[Flags]
public enum TriggerTiming
{
    None = 0,
    Flying = 2,
    Attack = 4,
    End = 8,
    HitWallGround = 16,
}

/// <summary>A child node of a bullet.</summary>
public class IBulletComponent : Node, ICtor, IDestroy
{
    public Bullet? mBullet;

    public virtual void Ctor() => mBullet = Parent as Bullet;

    public virtual void Destroy()
    {
    }
}
