using Engine;
using Nodes;

/// <summary>
/// The component of the persistent scene object "[Game]": owns the logic tree, and every rendered frame readies
/// new nodes, advances the game clock, runs at most one fixed logic step and the view pass; its late update runs
/// the late passes and applies the registrations and removals of the frame.
/// </summary>
public sealed partial class Game : Component
{
    public const int LogicFrame = 30;

    /// <summary>1/30 s in single precision (0.033333335).</summary>
    public const float LogicDeltaTime = 1f / LogicFrame;

    /// <summary>Frame times strictly between this and <see cref="LogicDeltaTime"/> count as one logic step.</summary>
    const float SnapLowerBound = 1f / 35f;

    public const string ObjectName = "[Game]";

    /// <summary>The current game's live "[Game]" component, or null.</summary>
    public static Game? Instance { get => Loop.Game; private set => Loop.Game = value; }

    /// <summary>Read by buffs; the battle entries clear it and nothing sets it.</summary>
    public static bool IsOnlineMode { get => Loop.IsOnlineMode; set => Loop.IsOnlineMode = value; }

    /// <summary>This frame's view delta; 0 while paused.</summary>
    public static float DeltaTime { get => Loop.DeltaTime; set => Loop.DeltaTime = value; }

    /// <summary>The game clock: scaled frame time summed over every unpaused frame of a "[Game]" of this game. Never reset.</summary>
    public static float GameTime { get => Loop.GameTime; set => Loop.GameTime = value; }

    /// <summary>Set while "[Game]" is destroyed, cleared by <see cref="Create"/>.</summary>
    public static bool IsDestroy { get => Loop.IsDestroy; set => Loop.IsDestroy = value; }

    GameTree? _gameTree;
    float _logicTimer;
    float mTempDeltaTime;
    bool mPauseGame;
    bool _isUpdateLogic;
    float mCurLockFrame;

    /// <summary>Logic steps this "[Game]" has run.</summary>
    public int CurFrameIndex { get; set; }

    /// <summary>Creates the persistent "[Game]" object; false when a live one exists.</summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        IsDestroy = false;
        var gameObject = new SceneObject(ObjectName);
        gameObject.AddComponent<Game>();
        gameObject.KeepAcrossScenes();
        return true;
    }

    /// <summary>The live instance's root, or null.</summary>
    public static GameTree? GetGameTree() => Instance is { } game && Alive(game) ? game._gameTree : null;

    public static float GetGameTime() => GameTime;

    /// <summary>The registry's main player, logged; nothing calls it.</summary>
    public static Player? GetSelfPlayer()
    {
        var player = CharacterMgr.MainPlayer;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "getselfplayer---------{0}", player));
        return player;
    }

    public void PauseGame(bool value)
    {
        mPauseGame = value;
        if (value) DeltaTime = 0f;
    }

    public bool IsGamePause() => mPauseGame;

    /// <summary>Keeps the largest hit-stop request of this logic step, in logic frames.</summary>
    public void LockFrame(float frameCnt)
    {
        if (frameCnt > mCurLockFrame) mCurLockFrame = frameCnt;
    }

    /// <summary>Frame times strictly between 1/35 s and 1/30 s count as exactly 1/30 s.</summary>
    internal static float SnapFrameTime(float frameTime) =>
        frameTime > SnapLowerBound && frameTime < LogicDeltaTime ? LogicDeltaTime : frameTime;

    protected override void Awake()
    {
        Instance = this;
        var root = new GameTree();
        _gameTree = root;
        Run<ICtor>(root, static c => c.Ctor());
        Register(root);
        if (root is IEnterTree enterTree) Run(enterTree, static c => c.EnterTree());
        if (root is IReady ready) Run(ready, static c => c.Ready());
    }

    protected override void OnDestroy()
    {
        IsDestroy = true;
        if (_gameTree is { } root) CallDestroy(root, false);
        // No late pass follows: the removals apply now, so the next "[Game]" starts from empty tables.
        ApplyRemovals();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    bool IsRunning => ReferenceEquals(Instance, this) && _gameTree is not null && !mPauseGame;

    protected override void Update()
    {
        if (!IsRunning) return;
        ReadyWaitingNodes();

        float frameTime = Time.DeltaTime;
        GameTime += frameTime;
        mTempDeltaTime = SnapFrameTime(frameTime);
        DeltaTime = mTempDeltaTime;

        _logicTimer += MathF.Min(DeltaTime, LogicDeltaTime);
        if (_logicTimer >= LogicDeltaTime)
        {
            _logicTimer -= LogicDeltaTime;
            CurFrameIndex++;
            NodePass.Run<IUpdateLogicPre, LogicPreCall>(IUpdateLogicPreList, mWaitRemoveDict, LogicDeltaTime);
            NodePass.Run<IUpdateLogic, LogicCall>(IUpdateLogicList, mWaitRemoveDict, LogicDeltaTime);
            NodePass.Run<IUpdateLogicLate, LogicLateCall>(IUpdateLogicLateList, mWaitRemoveDict, LogicDeltaTime);
            _isUpdateLogic = true;
        }

        NodePass.Run<IUpdateView, ViewCall>(IUpdateViewList, mWaitRemoveDict, DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!IsRunning) return;
        NodePass.Run<IUpdateViewLate, ViewLateCall>(IUpdateViewLateList, mWaitRemoveDict, DeltaTime);
        if (_isUpdateLogic)
        {
            NodePass.Run<IUpdateLogicFinal, LogicFinalCall>(IUpdateLogicFinalList, mWaitRemoveDict, LogicDeltaTime);
            HandOffLockFrame();
            _isUpdateLogic = false;
        }
        ApplyRemovals();
        ApplyAdditions();
    }

    /// <summary>Passes the step's hit-stop request on, with no delay.</summary>
    void HandOffLockFrame()
    {
        if (mCurLockFrame <= 0f) return;
        float frames = mCurLockFrame;
        mCurLockFrame = 0f;
        var lockFrameMgr = LockFrameMgr.Instance;
        if (lockFrameMgr is null) return;
        lockFrameMgr.LockFrameCnt(frames, 0);
    }

    /// <summary>Readies the nodes queued when the walk began; nodes queued meanwhile wait for the next frame.</summary>
    void ReadyWaitingNodes()
    {
        int count = _waitReadyNode.Count;
        if (count == 0) return;
        if (_readyWalk.Length < count) _readyWalk = new IReady[Math.Max(count, _readyWalk.Length * 2)];
        _waitReadyNode.CopyTo(0, _readyWalk, 0, count);
        for (int i = 0; i < count; i++)
        {
            var ready = _readyWalk[i];
            if (ready is INode { IsExitTree: true } or INode { IsNodeDestroy: true }) continue;
            try
            {
                ready.Ready();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        RemoveWalked(count);
        Array.Clear(_readyWalk, 0, count);
    }

    /// <summary>Drops the walked entries still queued; they lead the queue, as the walk only removed or appended.</summary>
    void RemoveWalked(int walked)
    {
        int front = 0;
        for (int i = 0; i < walked && front < _waitReadyNode.Count; i++)
        {
            if (ReferenceEquals(_waitReadyNode[front], _readyWalk[i])) front++;
        }
        if (front == _waitReadyNode.Count) _waitReadyNode.Clear();
        else _waitReadyNode.RemoveRange(0, front);
    }

    static void ApplyRemovals()
    {
        if (mWaitRemoveDict.Count == 0) return;
        int positions = mWaitRemoveDict.PositionCount;
        for (int p = 0; p < positions; p++)
        {
            if (!mWaitRemoveDict.TryGetAt(p, out int id)) continue;
            mWaitAddDict.Remove(id);
            IUpdateLogicPreList.Remove(id);
            IUpdateLogicList.Remove(id);
            IUpdateLogicLateList.Remove(id);
            IUpdateLogicFinalList.Remove(id);
            IUpdateViewList.Remove(id);
            IUpdateViewLateList.Remove(id);
        }
        mWaitRemoveDict.Clear();
    }

    static void ApplyAdditions()
    {
        if (mWaitAddDict.Count == 0) return;
        int positions = mWaitAddDict.PositionCount;
        for (int p = 0; p < positions; p++)
        {
            if (!mWaitAddDict.TryGetAt(p, out int id)) continue;
            if (!_nodeDict.TryGetValue(id, out var node)) continue;
            if (node is IUpdateLogicPre logicPre) IUpdateLogicPreList.Add(id, logicPre);
            if (node is IUpdateLogic logic) IUpdateLogicList.Add(id, logic);
            if (node is IUpdateLogicLate logicLate) IUpdateLogicLateList.Add(id, logicLate);
            if (node is IUpdateLogicFinal logicFinal) IUpdateLogicFinalList.Add(id, logicFinal);
            if (node is IUpdateView view) IUpdateViewList.Add(id, view);
            if (node is IUpdateViewLate viewLate) IUpdateViewLateList.Add(id, viewLate);
        }
        mWaitAddDict.Clear();
    }
}
