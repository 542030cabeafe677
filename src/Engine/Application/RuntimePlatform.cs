namespace Engine;

/// <summary>The platform the game believes it runs on; the desktop build answers <see cref="WindowsPlayer"/>.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    WindowsEditor,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    WebGLPlayer,
}
