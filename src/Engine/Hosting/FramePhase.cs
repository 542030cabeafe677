namespace Engine;

/// <summary>The points of a frame where registered engine systems run.</summary>
public enum FramePhase
{
    /// <summary>Step 1, after the backend polled input: pointer events.</summary>
    Input,

    /// <summary>Step 3, once per fixed step after the FixedUpdate hooks: physics.</summary>
    FixedStep,

    /// <summary>Step 5, after routines and awaited continuations: asset completions.</summary>
    Completions,

    /// <summary>Step 6: tweens, animators, particles, music, layout.</summary>
    EngineUpdate,

    /// <summary>Step 7a, after LateUpdate: camera rigs, trails, and canvases fit what is still dirty.</summary>
    PostLateUpdate,

    /// <summary>Step 8, before the backend draws.</summary>
    Draw,

    /// <summary>Step 9, before destroyed objects leave the lists.</summary>
    EndOfFrame,
}
