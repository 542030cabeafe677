using Engine;
using Movement;

/// <summary>One character on its way along the spawning road; pooled, with its two callbacks made once.</summary>
public sealed class SpawnJob
{
    [ThreadStatic] static Stack<SpawnJob>? t_pool;
    static Stack<SpawnJob> s_pool => t_pool ??= new Stack<SpawnJob>();

    public SpawnKind Kind = null!;
    public ICharacter Character = null!;
    public string ResPath = string.Empty;
    public string? AMName;
    public EBodyShape Shape;
    public int Layer;
    public bool Is2DModel;
    public bool IsAir;
    public int PushType;
    public bool EnableAI;

    /// <summary>The kind's config row.</summary>
    public object? Row;

    /// <summary>The view comes from the kind's pool.</summary>
    public bool Pooled;

    internal readonly Action<SceneObject> OnView;
    internal readonly Action<Task<SceneObject?>> OnLoaded;

    SpawnJob()
    {
        OnView = view => SpawnRoad.OnView(this, view);
        OnLoaded = task => SpawnRoad.AfterView(this, task.Result);
    }

    public static SpawnJob Get(SpawnKind kind, ICharacter character, string resPath, object? row)
    {
        var job = s_pool.Count > 0 ? s_pool.Pop() : new SpawnJob();
        job.Kind = kind;
        job.Character = character;
        job.ResPath = resPath;
        job.Row = row;
        return job;
    }

    /// <summary>The body a character table row gives: machine name, body shape, layer, air flag, 2D model and push type.</summary>
    public void SetRowBody(string? amName, int shape, int layerType, int isAirUnit, int modelType, int pushType, bool enableAI)
    {
        AMName = amName;
        Shape = shape == 1 ? EBodyShape.Capsule : EBodyShape.Box;
        Layer = ICharacter.GetCharacterLayer(layerType, isAirUnit);
        IsAir = isAirUnit == 1;
        Is2DModel = modelType == 1;
        PushType = pushType;
        EnableAI = enableAI;
    }

    internal void Release()
    {
        Kind = null!;
        Character = null!;
        ResPath = string.Empty;
        AMName = null;
        Shape = EBodyShape.Box;
        Layer = 0;
        Is2DModel = IsAir = Pooled = EnableAI = false;
        PushType = 0;
        Row = null;
        s_pool.Push(this);
    }
}
