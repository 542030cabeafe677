namespace Engine.Backends.Raylib;

/// <summary>
/// The process's audio device, opened on the window's thread the first time a host plays a sound. A device that
/// cannot be opened is not asked for again: the game runs silently. An open device stays open until the process ends.
/// </summary>
internal static class AudioDevice
{
    enum State
    {
        Untried,
        Open,
        Missing,
    }

    static State s_state;

    /// <summary>True when the device is open (opening it now if it was never tried).</summary>
    public static bool TryOpen()
    {
        if (s_state == State.Untried)
        {
            RL.InitAudioDevice();
            s_state = RL.IsAudioDeviceReady() ? State.Open : State.Missing;
        }
        return s_state == State.Open;
    }
}
