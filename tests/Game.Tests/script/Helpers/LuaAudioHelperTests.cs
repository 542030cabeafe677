/*
 * Checks LuaAudioHelper both as scripts call it and directly from C#. ScriptedAudio joins an
 * AudioWorld with a fresh LuaMgr that has the script API registered, and its Value method
 * evaluates one Lua expression. The tests compare the answers with the state of the audio manager
 * and its sources, and the last test runs with no audio world at all.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Script.Helpers;

using Presentation.Audio;

public sealed class LuaAudioHelperTests
{
    static readonly Dictionary<string, double> Clips = new()
    {
        ["Sound/Hit"] = 0.5, ["Sound/Other"] = 0.5, ["Music/Track1"] = 2, ["Music/Track2"] = 2,
    };

    sealed class ScriptedAudio : IDisposable
    {
        /// <summary>
        /// Order matters: the static Lua state is reset before the script types are registered, and
        /// registration comes before Create, which builds the environment the tests use.
        /// ScriptBytesSource answers null, so no script file is loaded.
        /// </summary>
        public ScriptedAudio()
        {
            World = new AudioWorld(Clips);
            LuaMgr.ResetForTests();
            LuaScriptTypes.ResetForTests();
            LuaMgr.ScriptBytesSource = _ => null;
            ScriptApiTypes.Register();
            Assert.True(LuaMgr.Create());
        }

        public AudioWorld World { get; }

        /// <summary>
        /// The expression is prefixed with "return", so it must be a Lua expression such as a call,
        /// not a statement. A call without results gives null.
        /// </summary>
        public object? Value(string expression) => LuaMgr.Instance!.Env!.Lua.DoString("return " + expression).FirstOrDefault();

        public void Dispose()
        {
            // The Lua side is static, so it is reset here as well, which leaves nothing of it for
            // the next test.
            LuaMgr.ResetForTests();
            LuaScriptTypes.ResetForTests();
            World.Dispose();
        }
    }

    [Fact]
    public void VolumesAreTheManagersStoredOnes()
    {
        using var audio = new ScriptedAudio();

        audio.Value("LuaAudioHelper.SetSoundVolume(0.25)");
        audio.Value("LuaAudioHelper.SetMusicVolume(0.5)");

        // Lua numbers come back as doubles made from floats, so they are compared to 5 decimals.
        Assert.Equal(0.25, (double)audio.Value("LuaAudioHelper.GetSoundVolume()")!, 5);
        Assert.Equal(0.5, (double)audio.Value("LuaAudioHelper.GetMusicVolume()")!, 5);
        Assert.Equal(0.25f, Prefs.GetFloat(AudioManager.SoundVolumeKey, 1f));
        Assert.Equal(0.5f, audio.World.Manager.GetMusicVolume());
    }

    [Fact]
    public void APlacedSoundPlaysAtTheStoredVolumeWhateverVolumeIsPassed()
    {
        using var audio = new ScriptedAudio();
        audio.World.Preload("Sound/Hit");
        audio.World.Preload("Sound/Other");
        audio.World.Manager.SetSoundVolume(0.8f);

        // The passed volumes are 0.2 here and 1.0 below, yet both sources must end up equally
        // loud, since only the stored 0.8 counts.
        Assert.True(LuaAudioHelper.Play3DSound("Sound/Hit", new Vector3(1, 0, 2), 0.2f));
        Assert.Equal(true, audio.Value("LuaAudioHelper.Play3DSound('Sound/Other', { x = 3, y = 0, z = 1 }, 1.0)"));
        audio.World.Step();

        var playing = audio.World.Manager.MainSources.Where(s => s.IsPlaying).ToList();
        Assert.Equal(2, playing.Count);
        Assert.All(playing, s => Assert.Equal(1f, s.SpatialBlend));
        Assert.Equal(playing[0].Volume, playing[1].Volume);
        // The Lua table with x, y and z was turned into a Vector3 and became the source's
        // position.
        Assert.Contains(playing, s => s.Transform.Position == new Vector3(3, 0, 1));
    }

    [Fact]
    public void AScriptPlaylistStartsItsMusic()
    {
        using var audio = new ScriptedAudio();
        audio.World.Step();

        Assert.Equal(true, audio.Value("LuaAudioHelper.InitMusicList({ 'Music/Track1' }, 0)"));

        // The request is accepted at once, but the music source starts only after some steps, so
        // the test advances the world until it plays. StopMusic takes effect without a further
        // step.
        Assert.True(audio.World.StepUntil(() => audio.World.Music.IsPlaying));
        Assert.Equal("Track1", AudioWorld.NameOf(audio.World.Music));
        audio.Value("LuaAudioHelper.StopMusic()");
        Assert.False(audio.World.Music.IsPlaying);
    }

    [Fact]
    public void WithoutAnAudioManagerRequestsAnswerNo()
    {
        // No fixture is created here, so there is no manager; the play requests answer false and
        // the volume reads 0 without throwing.
        Assert.Null(AudioManager.Instance);
        Assert.False(LuaAudioHelper.PlaySound("Sound/Hit"));
        Assert.False(LuaAudioHelper.PlayMusic("Music/Track1"));
        Assert.Equal(0f, LuaAudioHelper.GetSoundVolume());
    }
}
