/// <summary>The battle scene's controller: it keeps the battle's input record and, for a resumed battle, its resume
/// record, and the spawn data of the scene.</summary>
public sealed partial class BattleSceneCtl : ISceneCtl
{
    /// <summary>The battle's input record.</summary>
    public BattleData? battleData;

    /// <summary>The resume record; null for a new battle.</summary>
    public BattleRevertData? battleRevertData;

    /// <summary>Whether the battle resumes from <see cref="battleRevertData"/>.</summary>
    public bool revertBattle;

    /// <summary>The scene's spawn data; empty until the scene has begun.</summary>
    public MachineData mSceneMachineData = new();

    public BattleSceneCtl(BattleData? battleData, BattleRevertData? battleRevertData, bool revertBattle)
    {
        this.battleData = battleData;
        this.battleRevertData = battleRevertData;
        this.revertBattle = revertBattle;
    }

    /// <summary>False: the battle closes the loading screen itself.</summary>
    public override bool IsAutoCloseLoading { get; set; }

    /// <summary>The stage's scene name.</summary>
    public override string SceneName { get; set; } = string.Empty;
}
