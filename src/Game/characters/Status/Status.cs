/// <summary>
/// A character's statuses as counted layers: several sources may hold the same status, and it lasts until the last
/// of them takes its layer away. Each event is raised after the change it reports.
/// </summary>
public sealed class Status
{
    private readonly Dictionary<StatusHash, int> mStatusDict = new();

    public Status()
    {
    }

    /// <summary>The statuses of the character under construction, which they do not keep.</summary>
    public Status(ICharacter? character)
    {
    }

    public event Action<StatusHash>? onAdd;
    public event Action<StatusHash>? onRemove;
    public event Action<StatusHash>? onClear;

    /// <summary>One more layer, or none when isUnique and the status is held already.</summary>
    public void AddStatus(StatusHash statusHash, bool isUnique)
    {
        if (mStatusDict.TryGetValue(statusHash, out int layer))
        {
            if (isUnique) return;
            mStatusDict[statusHash] = layer + 1;
        }
        else
        {
            mStatusDict.Add(statusHash, 1);
        }
        onAdd?.Invoke(statusHash);
    }

    /// <summary>One layer less; the status ends with its last layer.</summary>
    public void RemoveStatus(StatusHash statusHash)
    {
        if (!mStatusDict.TryGetValue(statusHash, out int layer)) return;
        if (layer > 1)
            mStatusDict[statusHash] = layer - 1;
        else
            mStatusDict.Remove(statusHash);
        onRemove?.Invoke(statusHash);
    }

    /// <summary>Ends the status whatever its layers.</summary>
    public void ClearStatus(StatusHash statusHash)
    {
        if (!mStatusDict.Remove(statusHash)) return;
        onClear?.Invoke(statusHash);
    }

    public bool GetStatus(StatusHash statusHash) => mStatusDict.ContainsKey(statusHash);

    public int GetStatusLayer(StatusHash statusHash) => mStatusDict.TryGetValue(statusHash, out int layer) ? layer : 0;
}
