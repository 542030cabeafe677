namespace Engine.Backends;

/// <summary>What the host needs of a window (or of no window): input at the start of a frame, drawing near its end.</summary>
public interface IEngineBackend
{
    /// <summary>Called once when the host is built.</summary>
    void Attach(EngineHost host);

    /// <summary>Step 1: write this frame's input; the host has already cleared the last frame's edges.</summary>
    void PollInput(InputState input);

    /// <summary>Step 8: draw the frame.</summary>
    void Draw();

    /// <summary>Called once when the host is disposed.</summary>
    void Detach();
}
