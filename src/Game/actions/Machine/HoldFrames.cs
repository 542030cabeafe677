namespace Orvel.AM;

/// <summary>The frame window of an action config.</summary>
public interface IHoldFrames
{
    int GetBeginFrame();

    void SetBeginFrame(int frameIndex);

    int GetEndFrame();

    void SetEndFrame(int frameIndex);

    bool EnableBeginEnd();

    bool EnableLoop();

    bool IsActiveAction();
}

/// <summary>The base of every character action config: a window [beginFrame, endFrame] or a start frame.</summary>
public class HoldFrames : IHoldFrames
{
    public bool enableBeginEnd = true;
    public int beginFrame;
    public int endFrame;
    public bool enableLoop = true;
    public bool isActiveAction = true;
    public string msg = string.Empty;

    public int GetBeginFrame() => beginFrame;

    public void SetBeginFrame(int frameIndex) => beginFrame = frameIndex;

    public int GetEndFrame() => endFrame;

    public void SetEndFrame(int frameIndex) => endFrame = frameIndex;

    public bool EnableBeginEnd() => enableBeginEnd;

    public bool EnableLoop() => enableLoop;

    public bool IsActiveAction() => isActiveAction;
}
