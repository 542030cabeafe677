/// <summary>One wave entry: when it may come, what it shows and the enemies it brings.</summary>
public struct EnemyOrder
{
    public int StageID;
    public int Time;
    public int Order;
    public int DisplayOrder;
    public Dictionary<AttrHash, float> AttrRatesDic;
    public int RefreshInterval;
    public List<EnemyDataInOrder> EnemyDatas;
    public string? Tips;
    public string? TipIcon;
    public string? SceneEvent;
    public int Level;
}

/// <summary>One enemy of a wave entry, its node id and spawn point fixed when the stage begins.</summary>
public struct EnemyDataInOrder
{
    public int ServerNodeID;
    public int EnemyID;
    public int AttrID;
    public List<int>? DropIDList;
    public TransformData Trans;
}

/// <summary>A raid group waiting for room under the enemy cap.</summary>
public struct EventEnemyData
{
    public int eventID;
    public int tempID;
    public Dictionary<AttrHash, float>? attrDic;
    public int enemyCount;
}
