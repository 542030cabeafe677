/// <summary>How an AI picks among its ready skills.</summary>
public enum SkillWeightChoice
{
    Random = 0,
    Max = 1,
}
