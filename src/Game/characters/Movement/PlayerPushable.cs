/*
 * Counts contacts tagged MainPlayer on enter and exit, and after each change tells the movement
 * found in Start to be kinematic only at zero.
 */
using Engine;

namespace Movement;

/// <summary>Keeps its body kinematic except while one of the hero's bodies touches it.</summary>
public sealed class PlayerPushable : Component, ICollisionHandler
{
    public const string MainPlayerTag = "MainPlayer";

    public IMovement? movement;
    public int couter;

    protected override void Start() => movement = GetComponent<RigidbodyMovement>();

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag != MainPlayerTag) return;
        couter++;
        movement?.SetIsKinematic(couter <= 0);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.Tag != MainPlayerTag) return;
        // Without this floor, an unmatched exit would give -1, and the next enter would reach only
        // 0, leaving the body kinematic while touched.
        if (couter > 0) couter--;
        movement?.SetIsKinematic(couter <= 0);
    }
}
