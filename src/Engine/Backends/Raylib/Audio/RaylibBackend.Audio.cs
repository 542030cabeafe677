namespace Engine.Backends.Raylib;

public sealed partial class RaylibBackend : IAudioBackend
{
    /// <summary>The output last opened for the attached host; null without a device.</summary>
    internal RaylibAudioOutput? Audio { get; private set; }

    /// <summary>Sound on the process's audio device for the attached host; null when there is no device.</summary>
    public IAudioOutput? OpenAudio()
    {
        Window.ThrowIfWrongThread();
        Audio = AudioDevice.TryOpen() ? new RaylibAudioOutput() : null;
        return Audio;
    }
}
