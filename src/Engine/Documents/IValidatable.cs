namespace Engine;

/// <summary>
/// A component that checks or completes its fields once a document or a clone has set every field of the tree,
/// before anything wakes; components of parents come before those of children.
/// </summary>
public interface IValidatable
{
    void OnValidate();
}
