/// <summary>A battle scene's spawn data: fixed and random spawn points, tower points, named points and raid points
/// by their int keys, each dictionary in the order of the scene's data text.</summary>
public sealed class MachineData
{
    public Dictionary<int, TransformData> FixedBornDatas = new();
    public Dictionary<int, TransformData> RandomBornDatas = new();
    public Dictionary<int, TransformData> TowerDatas = new();
    public Dictionary<int, TransformData> PointDatas = new();
    public Dictionary<int, TransformData> RaidDatas = new();
}
