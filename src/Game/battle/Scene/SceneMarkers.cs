/// <summary>A wave spawn point of the scene data; the id is its key there.</summary>
public class SceneBornMachine : Engine.Component
{
    public BornMode Mode = BornMode.Fixed;
    public int BornID;
}

/// <summary>A tower point of the scene data.</summary>
public class SceneTowerMachine : Engine.Component
{
    public int BornID;
}

/// <summary>A named point of the scene data.</summary>
public class SceneBornPoint : Engine.Component
{
    public string? pointName;
}

/// <summary>A raid point of the scene data.</summary>
public class SceneRaidPoint : Engine.Component
{
    public int RaidID;
}
