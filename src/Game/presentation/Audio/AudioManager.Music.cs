using Engine;

public partial class AudioManager
{
    /// <summary>Counts music requests; an arrival for an older one is dropped.</summary>
    int mMusicRequest;

    /// <summary>A requested track is still loading; the playlist waits for it.</summary>
    bool mMusicLoading;

    /// <summary>
    /// Loads "Audio/" + key and plays it on the music source when it arrives. Nothing happens while the music is
    /// muted. The newest request wins: a track that arrives after a later request, a stop or a mute is dropped.
    /// </summary>
    public bool PlayMusic(string key)
    {
        if (musicVolume <= 0f) return true;
        int request = ++mMusicRequest;
        mMusicLoading = true;
        var handle = AssetsMgr.Instance?.LoadAssetAsync<AudioClip>(LocationOf(key), clip => MusicArrived(request, clip));
        if (handle is not null) KeepHandle(handle);
        else if (request == mMusicRequest && mMusicLoading) MusicArrived(request, null);
        return true;
    }

    void MusicArrived(int request, AudioClip? clip)
    {
        if (request != mMusicRequest || !mMusicLoading || !IsAlive) return;
        mMusicLoading = false;
        if (clip is null || !Alive(musicAudioSource))
        {
            // A track that cannot play counts as ended, so the gap passes before the next pick.
            lastMusicTime = Time.ScaledTime;
            return;
        }
        musicAudioSource.Clip = clip;
        musicAudioSource.Play();
        isPlayingMusic = true;
    }

    void CancelMusicLoad()
    {
        if (!mMusicLoading) return;
        mMusicLoading = false;
        mMusicRequest++;
    }

    /// <summary>Starts the playlist over: the gap is forgotten and, with a non-empty playlist, a random track plays at once.</summary>
    public void RevertMusic()
    {
        lastMusicTime = 0f;
        if (musicList.Count > 0) PlayRandomTrack();
    }

    /// <summary>A copy of musicList becomes the playlist with interval seconds of silence between tracks; a random track plays at once.</summary>
    public bool InitMusicList(IEnumerable<string>? musicList, float interval)
    {
        this.musicList.Clear();
        if (musicList is not null) this.musicList.AddRange(musicList);
        musicInterval = interval;
        RevertMusic();
        return true;
    }

    /// <summary>Empties the playlist and stops the music, a track still loading included.</summary>
    public void StopMusic()
    {
        musicList.Clear();
        CancelMusicLoad();
        if (Alive(musicAudioSource))
        {
            musicAudioSource.Clip = null;
            musicAudioSource.Stop();
        }
        isPlayingMusic = false;
    }

    void PlayRandomTrack() => PlayMusic(musicList[randomSeed.Next(0, musicList.Count)]);

    /// <summary>A track seen to end starts the gap; after the gap (and with no track loading) a random track is requested.</summary>
    void UpdateMusic(float now)
    {
        if (isPlayingMusic && (!Alive(musicAudioSource) || !musicAudioSource.IsPlaying))
        {
            isPlayingMusic = false;
            lastMusicTime = now;
        }
        if (isPlayingMusic || mMusicLoading || musicVolume <= 0f || musicList.Count == 0) return;
        if (now - lastMusicTime > musicInterval) PlayRandomTrack();
    }
}
