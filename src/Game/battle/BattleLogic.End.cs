using System.Globalization;
using Engine;

public sealed partial class BattleLogic
{
    public const uint WinCollectDelay = 1000;
    public const uint WinOverDelay = 3000;
    public const uint CrystalOverDelay = 900;
    public const string WinAnimation = "Win";
    public const string ResultIgnoredWarning = "OnGameResult ignored, the stage has already ended, result:";

    /// <summary>Set by <see cref="StageEnd"/>, cleared by <see cref="StageBegin"/>: one end per stage.</summary>
    public bool isStageEnded;

    /// <summary>The result of the stage's end; 0 while it runs.</summary>
    public int stageResult;

    readonly List<Enemy> mEndEnemies = new();
    Action? mWinCollect;
    Action? mSendBattleOver;

    /// <summary>The stage has a result: logs it and ends the stage; a result after the end is logged and ignored.</summary>
    public void OnGameResult(int result)
    {
        string text = result.ToString(CultureInfo.InvariantCulture);
        if (isStageEnded)
        {
            Log.Warning(ResultIgnoredWarning + text + ", stageID:" + mStageID.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info("OnGameResult result:" + text + ", stageID:" + mStageID.ToString(CultureInfo.InvariantCulture));
        StageEnd(result);
    }

    /// <summary>Stops the stage logic at once, then presents the end and sends "BattleOver".</summary>
    public void StageEnd(int result)
    {
        isStageEnded = true;
        stageResult = result;
        isBattling = false;
        IsBegin = false;
        mCurGameTime = 0f;
        orderList.Clear();
        mStageID = 0;
        skillBDLevelCache?.Clear();
        flipSkillCache?.Clear();
        towerSKillCahe?.Clear();
        RemoveSpawnTasks();
        if (result == 1)
        {
            KillAllEnemies();
            AddEndTask(WinCollectDelay, mWinCollect ??= WinCollect);
            AddEndTask(WinOverDelay, mSendBattleOver ??= SendBattleOver);
        }
        else if (isTowerExit)
        {
            AddEndTask(CrystalOverDelay, mSendBattleOver ??= SendBattleOver);
        }
        else
        {
            SendBattleOver();
        }
    }

    void RemoveSpawnTasks()
    {
        for (int i = 0; i < spawnTaskIDs.Count; i++) spawnTimers.RemoveTimeTask(spawnTaskIDs[i]);
        spawnTaskIDs.Clear();
        eventEnemyList.Clear();
    }

    void KillAllEnemies()
    {
        if (CharacterMgr.Instance is not { } registry) return;
        mEndEnemies.Clear();
        mEndEnemies.AddRange(registry.GetAllEnemiesList());
        for (int i = 0; i < mEndEnemies.Count; i++) mEndEnemies[i].Dead();
        mEndEnemies.Clear();
    }

    void AddEndTask(uint start, Action action)
    {
        if (TimeTaskMgr.Instance is not { } timers)
        {
            Log.Error("StageEnd: no timer manager, the end runs at once");
            action();
            return;
        }
        timers.AddTimeTask(start, 0, action);
    }

    /// <summary>The win's first step: items fly to the hero, who turns to the front and plays "Win".</summary>
    void WinCollect()
    {
        PickUpAllItems(true);
        if (CharacterMgr.MainPlayer is not { } player || player.IsDead || player.IsNodeDestroy) return;
        player.ShowBack(false);
        if (player.animationPlay is { } play && Engine.Object.Alive(play)) play.PlayAnim(WinAnimation);
    }

    void SendBattleOver() =>
        LuaMgr.Instance?.OnFireGameEvent("BattleOver", stageResult == 1, GetGameTime(), stageResult, mCurOrder, mMaxDisplayOrder);

    /// <summary>Stage time in whole seconds, rounded up.</summary>
    public int GetGameTime() => (int)MathF.Ceiling(stageTime);

    public float GetGameTimeFloat() => stageTime;
}
