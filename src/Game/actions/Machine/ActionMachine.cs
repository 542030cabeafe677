/*
 * Steps a character's states in discrete frames, with a single request slot between whoever wants
 * a change and the step that performs it. Initialize must run first, since it loads the config,
 * sets the first state and builds both node lists. Each LogicUpdate then passes through
 * BeginUpdate, which applies requests and steps the global actions, and UpdateFrame, which
 * advances frameIndex and runs the state's actions. ChangeState only fills the slot; UpdateState
 * moves it into stateName, actionNodes and the animation fields. eventTypes gathers the outcome
 * until the next update clears it.
 */
namespace Orvel.AM;

/// <summary>
/// Plays the current state of a machine config one frame per update, runs the state's actions and the global
/// actions as nodes inside their frame windows, applies state requests by priority and reports what happened.
/// Main thread only; faults raise <see cref="RuntimeException"/> to the caller.
/// </summary>
public sealed partial class ActionMachine : IActionMachine, IGetRanges
{
    /// <summary>Nothing acts on it.</summary>
    public static bool IsInProfiler = true;

    private readonly List<ActionNode> globalActionNodes = [];
    private readonly List<ActionNode> actionNodes = [];

    private int nextAnimIndex = -1;
    private float nextAnimStartTime;
    private int nextStatePriority;
    private bool isCacheSConfigDirty = true;
    private string cacheStateName = string.Empty;
    private MachineConfig? cacheMConfig;
    private StateConfig? cacheSConfig;
    /// <summary>
    /// Holds the time of the latest finished visit per state name; UpdateState overwrites the entry
    /// when that state is left again, and CleanChangeState empties it.
    /// </summary>
    private Dictionary<string, float>? mPrevStateDuration;
    private float mCurrStateDuration;

    public bool isDebug { get; set; }
    public int waitFrameCnt { get; set; }
    public int waitFrameDelay { get; set; }
    public int frameIndex { get; private set; } = -1;
    public int globalFrameIndex { get; private set; } = -1;
    public int stateBeginFrameIndex { get; private set; }
    public int animIndex { get; private set; }
    public float animStartTime { get; private set; }
    public string configName { get; private set; } = string.Empty;
    public string firstStateName { get; private set; } = string.Empty;
    public ActionMachineEvent eventTypes { get; private set; }
    public object? controller { get; private set; }
    public string? nextStateName { get; private set; }
    /// <summary>
    /// ClearRequest leaves this value alone, so the fade of the last accepted request can still be
    /// read after UpdateState has applied it.
    /// </summary>
    public float nextAnimFadeTime { get; private set; }
    public float CurrStateDuration => mCurrStateDuration;

    /// <summary>The current state's name; a new name marks the cached state config stale.</summary>
    public string stateName
    {
        get => cacheStateName;
        private set
        {
            cacheStateName = value;
            isCacheSConfigDirty = true;
        }
    }

    public Action<string, string>? onChangeStateCallBack { get; set; }
    public Action<string, string>? onChangeStateCompleteCallBack { get; set; }
    public Action<string, string>? onChangeStateCallBackOnce { get; set; }
    public Action<string>? onUpdateStateCallBack { get; set; }
    public Action<string>? onDoStateOnceCallBack { get; set; }
    public Action<string>? onDoStateOnceCallBackOnce { get; set; }

    private bool HasRequest => !string.IsNullOrEmpty(nextStateName);

    public void Initialize(string configName, object? controller)
    {
        animStartTime = 0;
        stateBeginFrameIndex = -1;
        animIndex = 0;
        waitFrameCnt = 0;
        waitFrameDelay = 0;
        frameIndex = -1;
        globalFrameIndex = -1;
        ClearRequest();
        eventTypes = ActionMachineEvent.None;
        stateName = string.Empty;
        cacheMConfig = null;
        cacheSConfig = null;
        DisposeNodes(globalActionNodes);
        DisposeNodes(actionNodes);

        this.configName = configName;
        this.controller = controller;
        var config = GetMachineConfig();
        BuildNodes(config.globalActions, globalActionNodes, 0);
        // Room for every state of the config, so the first leaving of a state later adds without growing.
        if (mPrevStateDuration is null) mPrevStateDuration = new Dictionary<string, float>(config.states.Count, StringComparer.Ordinal);
        else mPrevStateDuration.EnsureCapacity(config.states.Count);

        firstStateName = config.firstStateName;
        stateName = config.firstStateName;
        var state = GetStateConfig() ?? throw new RuntimeException("状态机配置 " + configName + " 中的 " + stateName + " 未找到");
        // UpdateFrame raises frameIndex before it plays, so the state's first frame is the next
        // one: with frameIndex at -1 the state begins at 0.
        stateBeginFrameIndex = frameIndex + 1;
        animIndex = state.dafualtAnimIndex;
        animStartTime = 0;
        BuildNodes(state.actions, actionNodes, 0);
        eventTypes = (eventTypes & ~ActionMachineEvent.HoldAnimDuration) | ActionMachineEvent.AnimChanged;
    }

    /// <summary>Records a request unless a higher one is pending, the name is empty, or it names the current state without replay.</summary>
    public bool ChangeState(string? stateName, int priority = 0, int animIndex = -1, float animStartTime = 0f,
        float animFadeTime = -1f, bool isReplay = false)
    {
        // An equal priority replaces the pending request and a lower one is refused: with 2
        // pending, 1 fails and 2 wins. With nothing pending the bar is 0, so a negative priority
        // is refused too.
        if (priority < nextStatePriority || string.IsNullOrEmpty(stateName))
            return false;
        if (!isReplay && string.Equals(stateName, cacheStateName, StringComparison.Ordinal))
            return false;
        nextStateName = stateName;
        nextStatePriority = priority;
        nextAnimIndex = animIndex;
        nextAnimStartTime = animStartTime;
        nextAnimFadeTime = animFadeTime;
        return true;
    }

    public void CleanChangeState()
    {
        ClearRequest();
        mPrevStateDuration?.Clear();
        mCurrStateDuration = 0;
    }

    /// <summary>Applies the pending request now: callbacks, the old nodes out, the new state's nodes in.</summary>
    public void UpdateState()
    {
        if (!HasRequest)
            return;
        string from = cacheStateName;
        onChangeStateCallBack?.Invoke(from, nextStateName!);
        if (onChangeStateCallBackOnce is { } once)
        {
            once(from, nextStateName!);
            onChangeStateCallBackOnce = null;
        }
        // The callbacks above may have called CleanChangeState, which leaves no state to enter, or
        // ChangeState, whose newer target is the one read from here on.
        if (!HasRequest)
            return;

        stateName = nextStateName!;
        stateBeginFrameIndex = frameIndex + 1;
        if (from.Length > 0)
        {
            mPrevStateDuration ??= new Dictionary<string, float>(StringComparer.Ordinal);
            mPrevStateDuration[from] = mCurrStateDuration;
        }
        var state = GetStateConfig()!;
        // A requested index of 0 or more overrides the state's own choice; the default of -1 falls
        // back to dafualtAnimIndex.
        animIndex = nextAnimIndex < 0 ? state.dafualtAnimIndex : nextAnimIndex;
        animStartTime = nextAnimStartTime;
        DisposeNodes(actionNodes);
        BuildNodes(state.actions, actionNodes, frameIndex);

        mCurrStateDuration = 0;
        // Cleared before the completion callback, so a ChangeState made inside that callback
        // survives and waits for the next UpdateState.
        ClearRequest();
        eventTypes |= ActionMachineEvent.StateChanged | ActionMachineEvent.AnimChanged;
        onChangeStateCompleteCallBack?.Invoke(from, cacheStateName);
    }

    /// <summary>One update without fixed or late passes.</summary>
    public void LogicUpdate(float deltaTime)
    {
        BeginUpdate(deltaTime);
        UpdateFrame(deltaTime, 1f);
    }

    /// <summary>One update: requests, global actions, fixed pass, updateCnt frames, late pass.</summary>
    public void LogicUpdate(float fixedDeltaTime, float deltaTime, int updateCnt)
    {
        BeginUpdate(deltaTime);
        // A deltaTime of 0.01 against a fixedDeltaTime of 0.02 gives 0.5. Each frame step below
        // still receives the full deltaTime, and with updateCnt 0 only the fixed and late passes
        // run.
        float timeScale = deltaTime / fixedDeltaTime;
        for (int i = 0; i < actionNodes.Count; i++)
            actionNodes[i].InvokeFixedUpdate(fixedDeltaTime, timeScale);
        for (int i = 0; i < updateCnt; i++)
        {
            // An earlier pass of this loop may have played the state's last frame and requested
            // its successor. Applying it here lets the next pass play the new state instead of
            // stepping the finished one again.
            if ((eventTypes & ActionMachineEvent.StateLastFrame) != 0)
                UpdateState();
            UpdateFrame(deltaTime, timeScale);
        }
        for (int i = 0; i < actionNodes.Count; i++)
            actionNodes[i].InvokeLateFixedUpdate(fixedDeltaTime, timeScale);
        // Rearms the once-per-update guards; without it the nodes would skip their fixed and late
        // hooks in the next update.
        for (int i = 0; i < actionNodes.Count; i++)
            actionNodes[i].FrameReset();
    }

    private void BeginUpdate(float deltaTime)
    {
        // Cleared before either UpdateState call so the flags of both survive. The first call
        // applies what the previous update left, such as a last frame's successor; the second
        // takes up what the global actions asked for, so the coming frame already belongs to the
        // new state.
        eventTypes = ActionMachineEvent.None;
        UpdateState();
        globalFrameIndex += 1;
        UpdateNodes(globalActionNodes, deltaTime, globalFrameIndex, 1f);
        UpdateState();
    }

    private void UpdateFrame(float deltaTime, float timeScale)
    {
        var state = GetStateConfig() ?? throw new RuntimeException("没有状态配置");
        // The delay runs out first, and frames keep playing during it; only then does waitFrameCnt
        // hold them. With a delay of 2 and a count of 3, two frames play, three calls return with
        // frameIndex and duration unchanged, and the sixth plays again.
        if (waitFrameDelay > 0)
        {
            waitFrameDelay--;
        }
        else if (waitFrameCnt > 0)
        {
            waitFrameCnt--;
            return;
        }
        frameIndex += 1;
        mCurrStateDuration += deltaTime;
        int index = GetStateFrameIndex();
        int count = state.frames.Count;
        if (index >= count)
            throw new RuntimeException("当前状态 {0} 帧序号 {1} 超过上限 {2}", cacheStateName, index, count);
        UpdateNodes(actionNodes, deltaTime, index, timeScale);
        eventTypes |= ActionMachineEvent.FrameChanged;
        if (index + 1 == count)
        {
            eventTypes |= ActionMachineEvent.StateLastFrame;
            // A request already made by an action wins over the configured successor. ChangeState
            // refuses an empty nextStateName or the state's own name, and then nothing is pending.
            if (!state.enableLoop && !HasRequest)
                ChangeState(state.nextStateName, 0, state.nextAnimIndex, 0, -1, false);
        }
        else if (state.enableLoop || HasRequest)
        {
            onUpdateStateCallBack?.Invoke(cacheStateName);
        }
    }

    private void ClearRequest()
    {
        nextStateName = null;
        nextStatePriority = 0;
        nextAnimIndex = -1;
        nextAnimStartTime = 0;
    }

    public void ChangeAnim(int animIndex, float holdDuration) => throw new RuntimeException("功能未测试通过，请勿调用");

    /// <summary>
    /// Only raises the flag: animIndex and animStartTime stay as they are, and the next BeginUpdate
    /// clears it.
    /// </summary>
    public void ReplayAnim() =>
        eventTypes = (eventTypes & ~ActionMachineEvent.HoldAnimDuration) | ActionMachineEvent.AnimChanged;
}
