using Engine;

namespace Orvel;

/// <summary>Holds an animator for trying states by hand; when its fields are set without one, it takes the nearest below it.</summary>
public class AnimatorTest : Component, IValidatable
{
    public Animator? animator;

    public void OnValidate()
    {
        if (Alive(animator)) return;
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
    }
}
