/// <summary>
/// A character's active control effects in the order they were added; the current one (the last added among the
/// highest priority) is announced at every add and whenever the current one is removed.
/// </summary>
public class OutOfControlStateComponent : ICharacterComponent
{
    int mCurAllocateID;
    readonly List<OutOfControlData> mOutOfControlList = new(4);
    OutOfControlData mCurOutOfControlData;
    int mCurIndex = -1;

    /// <summary>Raised with a copy every time the current effect is set; kind None when none remains.</summary>
    public event Action<OutOfControlData>? onSetCurOutOfControl;

    public OutOfControlData CurOutOfControlData => mCurOutOfControlData;

    public int Count => mOutOfControlList.Count;

    int AllocateID()
    {
        if (mCurAllocateID == int.MinValue) mCurAllocateID = 0;
        return ++mCurAllocateID;
    }

    /// <summary>A stage affix makes enemies immune to control.</summary>
    bool IsImmune => mCharacter is Enemy && AffixDataHelper.CheckEffect(EAffixType.EnemyImmuneControl);

    /// <summary>The new effect's id; 0 when refused.</summary>
    public int AddOutOfControl(OutOfControl_Type type, float probability, int casterNodeID, bool useSourceNodeID, int sourceNodeID)
    {
        if (IsImmune) return 0;
        int id = AllocateID();
        mOutOfControlList.Add(new OutOfControlData(id, type, probability, casterNodeID, useSourceNodeID, sourceNodeID));
        UpdateOutOfControl();
        return id;
    }

    public void RemoveOutOfControl(int id)
    {
        if (IsImmune) return;
        for (int i = 0; i < mOutOfControlList.Count; i++)
        {
            if (mOutOfControlList[i].ID != id) continue;
            mOutOfControlList.RemoveAt(i);
            if (mCurIndex == -1 || mCurIndex == i)
            {
                UpdateOutOfControl();
                return;
            }
            break;
        }
        mCurIndex = GetCurIndex();
    }

    public void UpdateOutOfControl()
    {
        if (mOutOfControlList.Count == 0)
        {
            SetCurOutOfControl(default);
            mCurIndex = -1;
            return;
        }
        mCurIndex = GetCurIndex();
        SetCurOutOfControl(mOutOfControlList[mCurIndex]);
    }

    /// <summary>The last-added effect among those of the highest priority; -1 when none.</summary>
    public int GetCurIndex()
    {
        int index = -1;
        int best = 0;
        for (int i = 0; i < mOutOfControlList.Count; i++)
        {
            int priority = OutOfControlData.GetPriority(mOutOfControlList[i].outOfControl);
            if (priority < best) continue;
            index = i;
            best = priority;
        }
        return index;
    }

    public void SetCurOutOfControl(OutOfControlData data)
    {
        mCurOutOfControlData = data;
        onSetCurOutOfControl?.Invoke(data);
    }

    public override void Destroy()
    {
        mOutOfControlList.Clear();
        mCurOutOfControlData = default;
        mCurIndex = -1;
        onSetCurOutOfControl = null;
        base.Destroy();
    }
}
