namespace Engine;

/// <summary>
/// Where a component is in its life. <see cref="Component.Enabled"/> is the setting; this is what the engine
/// made of it: Awake runs once (Created to Awake), enabling joins the frame (Pending until Start has run, then
/// Running), disabling leaves it (Awake before the first Start, Disabled after), and OnDestroy ends it.
/// </summary>
public enum ComponentState : byte
{
    /// <summary>Attached; Awake has not run (its object was never active).</summary>
    Created,

    /// <summary>Awake ran; not enabled yet, and never started.</summary>
    Awake,

    /// <summary>Enabled (OnEnable ran); Start is due before its first Update.</summary>
    Pending,

    /// <summary>Enabled and started: in the frame's lists.</summary>
    Running,

    /// <summary>Started once, now disabled.</summary>
    Disabled,

    /// <summary>Destroyed; OnDestroy ran if Awake had.</summary>
    Destroyed,
}
