namespace Engine.Backends.Raylib;

public sealed partial class RaylibBackend : IAudioBackend
{
    /// <summary>Sound on the process's audio device for the attached host; null when there is no device.</summary>
    public IAudioOutput? OpenAudio()
    {
        Window.ThrowIfWrongThread();
        return AudioDevice.TryOpen() ? new RaylibAudioOutput() : null;
    }
}
