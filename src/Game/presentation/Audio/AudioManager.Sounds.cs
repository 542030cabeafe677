using System.Numerics;
using Engine;

public partial class AudioManager
{
    /// <summary>
    /// Plays a flat sound on the main pool (or the secondary). A muted sound volume, or the key just requested in
    /// this frame, plays nothing and answers true; false only when the key's cooldown refused it.
    /// </summary>
    public bool PlaySound(string key, bool mainSource = true) => RequestSound(key, mainSource, false, Vector3.Zero);

    /// <summary>Plays a sound placed at a world position on the main pool (or the secondary); answers as <see cref="PlaySound"/>.</summary>
    public bool Play3DSound(string key, Vector3 position, bool mainSource = true) => RequestSound(key, mainSource, true, position);

    bool RequestSound(string key, bool mainSource, bool placed, Vector3 position)
    {
        if (soundVolume <= 0f || key == lastSoundKey) return true;
        lastSoundKey = key;
        if (!CheckCD(key)) return false;
        if (AssetsMgr.Instance is not { } assets) return true;
        var request = SoundRequest.Rent(this, mainSource, placed, position);
        var handle = assets.LoadAssetAsync(LocationOf(key), request.OnArrived);
        if (handle is null) request.Return();
        else KeepHandle(handle);
        return true;
    }

    /// <summary>"Audio/" + key, made once per key.</summary>
    string LocationOf(string key)
    {
        if (!mLocations.TryGetValue(key, out var location))
        {
            location = AudioLocationPre + key;
            mLocations[key] = location;
        }
        return location;
    }

    /// <summary>
    /// True when the key may play now: no AudioCD table, or no cooldown for the key, or its cooldown has passed
    /// (which starts a new one); false while the key cools down.
    /// </summary>
    public bool CheckCD(string key)
    {
        if (CfgReader.CfgAudioCD is null) return true;
        float cd = CfgReader.GetAudioCD_CDTime(key);
        if (cd <= 0f) return true;
        float now = Time.ScaledTime;
        if (dictAudioCD.TryGetValue(key, out float until) && now < until) return false;
        dictAudioCD[key] = now + cd;
        return true;
    }

    /// <summary>The next source of a pool, in turn (so a pool's first sound goes to its second source); null for an empty pool.</summary>
    public AudioSource? GetSoundSource(bool mainSource)
    {
        var pool = mainSource ? mainSoundSourceList : secondarySoundSourceList;
        if (pool.Count == 0) return null;
        ref int index = ref mainSource ? ref mainSoundSourceIndex : ref secondarySoundSourceIndex;
        index++;
        if (index >= pool.Count) index = 0;
        var source = pool[index];
        return Alive(source) ? source : null;
    }

    /// <summary>The first source of list that is not playing, or null.</summary>
    public AudioSource? FindInAudioSourceList(List<AudioSource> list)
    {
        foreach (var source in list)
        {
            if (Alive(source) && !source.IsPlaying) return source;
        }
        return null;
    }

    void PlayArrived(AudioClip? clip, bool mainSource, bool placed, Vector3 position)
    {
        if (clip is null || !IsAlive) return;
        var source = GetSoundSource(mainSource);
        if (source is null) return;
        source.Clip = clip;
        source.Transform.Position = placed ? position : Vector3.Zero;
        source.SpatialBlend = placed ? 1f : 0f;
        source.Play();
    }

    /// <summary>Sets the footstep loop: key, on or off, and a step every 1 / moveSpeed seconds (none for a speed of 0 or below).</summary>
    public bool SetupFootStepSound(string key, bool play, float moveSpeed)
    {
        lastFootStepSound = key;
        playingFootStep = play;
        footStepTime = moveSpeed > 0f ? 1f / moveSpeed : float.PositiveInfinity;
        return true;
    }

    /// <summary>One sound waiting for its clip; pooled, with its arrival callback made once.</summary>
    sealed class SoundRequest
    {
        [ThreadStatic] static Stack<SoundRequest>? t_pool;
        static Stack<SoundRequest> Pool => t_pool ??= new Stack<SoundRequest>();

        AudioManager? mManager;
        bool mMainSource;
        bool mPlaced;
        Vector3 mPosition;

        SoundRequest()
        {
            OnArrived = Arrive;
        }

        public Action<AudioClip?> OnArrived { get; }

        public static SoundRequest Rent(AudioManager manager, bool mainSource, bool placed, Vector3 position)
        {
            var request = Pool.Count > 0 ? Pool.Pop() : new SoundRequest();
            request.mManager = manager;
            request.mMainSource = mainSource;
            request.mPlaced = placed;
            request.mPosition = position;
            return request;
        }

        void Arrive(AudioClip? clip)
        {
            var manager = mManager;
            bool mainSource = mMainSource;
            bool placed = mPlaced;
            var position = mPosition;
            Return();
            manager?.PlayArrived(clip, mainSource, placed, position);
        }

        public void Return()
        {
            if (mManager is null) return;
            mManager = null;
            Pool.Push(this);
        }
    }
}
