using Engine;

/// <summary>
/// How one kind of character walks the spawning road: where its view comes from, its body settings and the
/// steps that differ. One stateless instance per kind; the spawn's own values travel in the <see cref="SpawnJob"/>.
/// </summary>
public abstract class SpawnKind
{
    /// <summary>The kind's view pools by model path; none when every view is a new instance.</summary>
    public virtual InstanceDictPoolAsync? ViewPool => null;

    /// <summary>The body's mass; none keeps the mass the body was made with.</summary>
    public abstract float? Mass { get; }

    public abstract int FrameSkip { get; }

    /// <summary>The row's push type is applied.</summary>
    public abstract bool SetsPushType { get; }

    /// <summary>A new instance (not a pooled one) arrived for the character.</summary>
    public virtual void OnNewView(SpawnJob job, SceneObject view)
    {
    }

    /// <summary>The kind's component nodes, after the action machine, in their update order.</summary>
    public abstract void AddComponents(SpawnJob job);

    /// <summary>Just before the view is declared ready.</summary>
    public virtual void BeforeReady(SpawnJob job)
    {
    }

    /// <summary>Just after the view is declared ready.</summary>
    public virtual void AfterReady(SpawnJob job)
    {
    }

    /// <summary>Hands the character's view back; a kind without pools leaves it to the character.</summary>
    /// <summary>After a view that never came: the character is dropped.</summary>
    public virtual void OnViewFailed(SpawnJob job)
    {
    }

    public virtual void RecycleView(ICharacter character)
    {
    }
}
