using Engine;
using Platform.Assets;

/// <summary>
/// The persistent sound service, a component on the object made from "Base/AudioRoot": music from a playlist with
/// a gap between tracks, short sounds on two pools of reused sources (flat or placed in the world), repeats of a
/// key within a frame and within its AudioCD cooldown dropped, footsteps at a rate set by the walking speed, and
/// the sound and music volumes kept in the preferences. Clips load asynchronously from "Audio/" + key. Times are
/// the engine's scaled time since start. Main thread only.
/// </summary>
public partial class AudioManager : Component
{
    public const string AudioRootLocation = "Base/AudioRoot";
    public const string AudioLocationPre = "Audio/";
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>Plays the music; authored on the template.</summary>
    public AudioSource? musicAudioSource;

    /// <summary>First source of the main pool and the model the pooled sources are cloned from; authored on the template.</summary>
    public AudioSource? soundAudioSource;

    public int maxSourceCountMain = 4;
    public int maxSourceCountSecond = 2;

    /// <summary>The live manager, set when the component is created.</summary>
    public static AudioManager? Instance { get => GameContext.Current.Get<AudioManager>(); private set => GameContext.Current.Set(value); }

    bool inited;
    bool isPlayingMusic;
    readonly List<string> musicList = new();
    float musicInterval = 1f;
    float lastMusicTime;
    string lastSoundKey = string.Empty;
    string lastFootStepSound = string.Empty;
    bool playingFootStep;
    float footStepTime = 0.5f;
    float lastPlayFootStepTime;
    float soundVolume = 1f;
    float musicVolume = 1f;
    System.Random randomSeed = new(0);
    readonly List<AudioSource> mainSoundSourceList = new();
    readonly List<AudioSource> secondarySoundSourceList = new();
    int mainSoundSourceIndex;
    int secondarySoundSourceIndex;
    readonly Dictionary<string, float> dictAudioCD = new(StringComparer.Ordinal);
    readonly List<AssetHandle> mHandles = new();
    readonly Dictionary<string, string> mLocations = new(StringComparer.Ordinal);

    /// <summary>Empties <see cref="lastSoundKey"/> once every frame has ended.</summary>
    FrameEnd? mFrameEnd;

    /// <summary>
    /// Makes the manager from "Base/AudioRoot", keeps it across scene loads and runs <see cref="Init"/>; false when a
    /// live manager exists (or, with an error, when the template cannot be made).
    /// </summary>
    public static bool Create()
    {
        if (Alive(Instance)) return false;
        RegisterComponents();
        if (AssetsMgr.Instance is not { } assets)
        {
            Log.Error("AudioManager Create Error: no asset manager");
            return false;
        }
        var root = assets.InstantiateSync(AudioRootLocation);
        if (root is null) return false;
        root.KeepAcrossScenes();
        if (!Alive(Instance))
        {
            Log.Error("AudioManager Create Error: " + AudioRootLocation + " has no AudioManager");
            Destroy(root);
            return false;
        }
        Instance.Init();
        return true;
    }

    /// <summary>The audio components that templates name.</summary>
    internal static void RegisterComponents()
    {
        ComponentRegistry.Register<AudioManager>();
        ComponentRegistry.Register<EnableSound>();
        ComponentRegistry.Register<ButtonSound>();
        ComponentRegistry.Register<ToggleSound>();
    }

    protected override void Awake()
    {
        randomSeed = new System.Random(DateTime.Now.Ticks.GetHashCode());
        Instance = this;
        if (EngineHost.Current is { } host)
        {
            mFrameEnd = new FrameEnd(this);
            host.AddSystem(mFrameEnd, FramePhase.EndOfFrame);
        }
    }

    protected override void OnDestroy()
    {
        if (mFrameEnd is not null) EngineHost.Current?.RemoveSystem(mFrameEnd);
        mFrameEnd = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Test hook: a known seed for the playlist's random picks.</summary>
    internal void SeedRandom(int seed) => randomSeed = new System.Random(seed);

    /// <summary>Fills the pools: the authored source first in the main pool, then clones of its object under the same parent.</summary>
    public bool Init()
    {
        if (inited) return true;
        inited = true;
        if (!Alive(soundAudioSource)) return true;
        mainSoundSourceList.Add(soundAudioSource);
        var parent = soundAudioSource.Transform.Parent;
        for (int i = 1; i < maxSourceCountMain; i++) AddClone(mainSoundSourceList, parent);
        for (int i = 0; i < maxSourceCountSecond; i++) AddClone(secondarySoundSourceList, parent);
        return true;
    }

    void AddClone(List<AudioSource> pool, Transform? parent)
    {
        var clone = Instantiate(soundAudioSource, parent);
        if (clone is not null) pool.Add(clone);
    }

    protected override void Start()
    {
        soundVolume = Prefs.GetFloat(SoundVolumeKey, 1f);
        musicVolume = Prefs.GetFloat(MusicVolumeKey, 1f);
        UpdateVolume();
    }

    protected override void Update()
    {
        if (!inited) return;
        float now = Time.ScaledTime;
        UpdateMusic(now);
        if (playingFootStep && now - lastPlayFootStepTime > footStepTime)
        {
            lastPlayFootStepTime = now;
            PlaySound(lastFootStepSound, false);
        }
    }

    // ---- volumes ----

    public void SetSoundVolume(float value)
    {
        soundVolume = value;
        Prefs.SetFloat(SoundVolumeKey, value);
        UpdateVolume();
    }

    public float GetSoundVolume() => soundVolume;

    public void SetMusicVolume(float value)
    {
        musicVolume = value;
        Prefs.SetFloat(MusicVolumeKey, value);
        UpdateVolume();
    }

    public float GetMusicVolume() => musicVolume;

    /// <summary>
    /// Gives every pooled source the sound volume and the music source the music volume. Music falling to 0 or below
    /// stops the track (and any track still loading); rising from 0 or below starts a random track at once.
    /// </summary>
    public void UpdateVolume()
    {
        SetVolume(mainSoundSourceList, soundVolume);
        SetVolume(secondarySoundSourceList, soundVolume);
        if (musicVolume <= 0f) CancelMusicLoad();
        if (!Alive(musicAudioSource)) return;
        float previous = musicAudioSource.Volume;
        musicAudioSource.Volume = musicVolume;
        if (previous > 0f && musicVolume <= 0f)
        {
            musicAudioSource.Clip = null;
            musicAudioSource.Stop();
            isPlayingMusic = false;
        }
        else if (previous <= 0f && musicVolume > 0f)
        {
            RevertMusic();
        }
    }

    static void SetVolume(List<AudioSource> pool, float volume)
    {
        foreach (var source in pool)
        {
            if (Alive(source)) source.Volume = volume;
        }
    }

    // ---- handles ----

    void KeepHandle(AssetHandle handle)
    {
        if (!mHandles.Contains(handle)) mHandles.Add(handle);
    }

    /// <summary>Releases every clip handle requested so far; the battle scene calls it when it ends. A track still loading is given up.</summary>
    public void ClearHandles()
    {
        var assets = AssetsMgr.Instance;
        foreach (var handle in mHandles)
        {
            if (assets is not null) assets.Release(handle);
            else handle.Release();
        }
        mHandles.Clear();
        // A released handle never completes: a track waiting for one would hold the playlist forever.
        CancelMusicLoad();
    }

    /// <summary>The pools, for tests.</summary>
    internal IReadOnlyList<AudioSource> MainSources => mainSoundSourceList;

    internal IReadOnlyList<AudioSource> SecondarySources => secondarySoundSourceList;

    internal int HandleCount => mHandles.Count;

    /// <summary>Runs after every frame.</summary>
    sealed class FrameEnd(AudioManager manager) : IEngineSystem
    {
        public void RunPhase(FramePhase phase) => manager.lastSoundKey = string.Empty;
    }
}
