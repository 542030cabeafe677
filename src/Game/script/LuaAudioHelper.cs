using System.Numerics;
using NLua;

/// <summary>The scripts' sound and music requests, forwarded to the audio manager; without one they do nothing.</summary>
public static class LuaAudioHelper
{
    /// <summary>Sets the playlist (a script list of music keys) and the gap between tracks, then starts it.</summary>
    public static bool InitMusicList(LuaTable? musicList, float interval)
    {
        if (AudioManager.Instance is not { } audio) return false;
        var keys = new List<string>();
        if (musicList is not null) LuaHelper.LuaTableToList(musicList, keys);
        return audio.InitMusicList(keys, interval);
    }

    public static bool PlayMusic(string key) => AudioManager.Instance?.PlayMusic(key) ?? false;

    public static void StopMusic() => AudioManager.Instance?.StopMusic();

    public static bool PlaySound(string key) => AudioManager.Instance?.PlaySound(key, true) ?? false;

    /// <summary>A placed sound; it plays at the stored sound volume whatever volume is passed.</summary>
    public static bool Play3DSound(string key, Vector3 position, float volume) =>
        AudioManager.Instance?.Play3DSound(key, position, true) ?? false;

    /// <summary><see cref="Play3DSound(string, Vector3, float)"/> with a script vector table {x, y, z}.</summary>
    public static bool Play3DSound(string key, LuaTable? position, float volume) =>
        Play3DSound(key, LuaValues.ToVector3(position), volume);

    public static bool SetupFootStepSound(string key, bool play, float moveSpeed) =>
        AudioManager.Instance?.SetupFootStepSound(key, play, moveSpeed) ?? false;

    public static void SetSoundVolume(float volume) => AudioManager.Instance?.SetSoundVolume(volume);

    public static void SetMusicVolume(float volume) => AudioManager.Instance?.SetMusicVolume(volume);

    public static float GetSoundVolume() => AudioManager.Instance?.GetSoundVolume() ?? 0f;

    public static float GetMusicVolume() => AudioManager.Instance?.GetMusicVolume() ?? 0f;
}
