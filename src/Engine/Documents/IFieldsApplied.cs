namespace Engine.Documents;

/// <summary>A component that works out state from its serialised fields once a document or clone has set them.</summary>
internal interface IFieldsApplied
{
    /// <summary>Called after the component's fields were set, before the tree wakes; parents come before children.</summary>
    void OnFieldsApplied();
}
