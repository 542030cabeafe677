using Engine;

/// <summary>A panel that tells without asking (a tip, a warning): it draws under the modal panels of its layer.</summary>
public interface IUINotice
{
}

public sealed partial class UIManager
{
    /// <summary>True while a panel that waits for the player (any shown Popup panel but a notice) is open.</summary>
    public bool HasModalOpen()
    {
        if (!Alive(PopupLayer)) return false;
        var layer = PopupLayer.Transform;
        for (int i = 0; i < layer.ChildCount; i++)
        {
            var panel = layer.GetChild(i).SceneObject;
            if (panel.ActiveSelf && panel.GetComponent<IUINotice>() is null) return true;
        }
        return false;
    }

    /// <summary>A notice goes just under the first other panel of its layer; any other panel goes on top.</summary>
    static void PlaceOnLayer(SceneObject panel)
    {
        var transform = panel.Transform;
        if (transform.Parent is not { } layer) return;
        if (panel.GetComponent<IUINotice>() is null)
        {
            transform.SetAsLastSibling();
            return;
        }
        int index = transform.SiblingIndex;
        for (int i = 0; i < layer.ChildCount; i++)
        {
            var sibling = layer.GetChild(i);
            if (ReferenceEquals(sibling, transform) || sibling.SceneObject.GetComponent<IUINotice>() is not null) continue;
            if (i < index) transform.SetSiblingIndex(i);
            return;
        }
    }
}
