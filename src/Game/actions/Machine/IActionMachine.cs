/*
 * Lets callers drive a character's state machine and ask it for changes without depending on the
 * class itself. Initialize comes before any update, and one of the LogicUpdate overloads is then
 * called per step. ChangeState records a wish that UpdateState carries out, so stateName still
 * gives the old state in between. eventTypes describes the latest update and must be read before
 * the next.
 */
namespace Orvel.AM;

/// <summary>The frame-stepped state machine of one character, as AI, skills and actions see it.</summary>
public interface IActionMachine
{
    bool isDebug { get; set; }

    object? controller { get; }

    float animStartTime { get; }

    float PrevStateDuration(string stateName);

    float CurrStateDuration { get; }

    void Initialize(string configName, object? controller);

    void LogicUpdate(float deltaTime);

    void LogicUpdate(float fixedDeltaTime, float deltaTime, int updateCnt);

    void CleanChangeState();

    /// <summary>
    /// True means recorded, not applied; a later request of the same or higher priority can still
    /// replace it.
    /// </summary>
    bool ChangeState(string? stateName, int priority = 0, int animIndex = -1, float animStartTime = 0f,
        float animFadeTime = -1f, bool isReplay = false);

    void DoStateOnce(string? stateName, bool isReplay = false);

    void UpdateState();

    ActionMachineEvent eventTypes { get; }

    int animIndex { get; }

    /// <summary>
    /// Rises once per LogicUpdate, even while frames are held, whereas frameIndex rises once per
    /// frame played and keeps counting across state changes.
    /// </summary>
    int globalFrameIndex { get; }

    int frameIndex { get; }

    int stateBeginFrameIndex { get; }

    int waitFrameCnt { get; set; }

    int waitFrameDelay { get; set; }

    string configName { get; }

    string firstStateName { get; }

    string stateName { get; }

    string? nextStateName { get; }

    float nextAnimFadeTime { get; }

    string GetAnimName(string? stateName = null);

    MachineConfig GetMachineConfig();

    bool HasState(string? stateName);

    StateConfig? GetStateConfig(string? stateName = null);

    List<ActionNode> GetActionNode();

    int GetStateFrameIndex();

    bool IsReachLastFrame();

    FrameConfig? GetStateFrame();

    int GetStateLoopCnt();

    void Destroy();

    void AddBodyRangeModifyItem(IRangeModify modify);

    void RemoveBodyRangeModifyItem(IRangeModify modify);

    void AddAttackRangeModifyItem(IRangeModify modify);

    void RemoveAttackRangeModifyItem(IRangeModify modify);

    void ChangeAnim(int animIndex, float holdDuration);

    void ReplayAnim();

    Action<string, string>? onChangeStateCallBack { get; set; }

    /// <summary>
    /// Raised after a frame that is not the state's last, when the state loops or a request is
    /// waiting.
    /// </summary>
    Action<string>? onUpdateStateCallBack { get; set; }

    Action<string>? onDoStateOnceCallBack { get; set; }

    Action<string, string>? onChangeStateCallBackOnce { get; set; }

    Action<string>? onDoStateOnceCallBackOnce { get; set; }
}
