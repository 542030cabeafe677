/// <summary>What the game's sticks and buttons share: the stop listeners and which kind holds a synchronised touch.</summary>
internal sealed class StickShared
{
    public Action? JoystickUp;
    public Action? DoubleClickUp;
    public bool ButtonSyncTouch;
    public bool HoldButtonSyncTouch;
    public bool PlainHoldSyncTouch;

    /// <summary>The current game's shared stick state.</summary>
    public static StickShared Current => GameContext.Current.Local<StickShared>();
}
