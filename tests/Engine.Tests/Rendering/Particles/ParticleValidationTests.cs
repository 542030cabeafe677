/*
 * Checks that bad particle settings are replaced by usable values and reported once. Each row of
 * Faults carries a field name, an action that spoils a new system, a function that reads the field
 * back and the value expected after correction. The test spoils the system while it is inactive,
 * then activates, replays and steps it before it looks at the value and the log.
 */
namespace Engine.Tests.Rendering.Particles;

[Collection("Engine")]
public sealed class ParticleValidationTests
{
    /// <summary>
    /// Values out of range go to the nearest limit: 0 particles becomes 1, and a start size of -1
    /// to 3 gets a lower end of 0. NaN and infinity have no nearest limit and become a fixed value,
    /// 0 for rate and speed but 1 for simulation speed.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, Func<ParticleSystem, float>, float> Faults => new()
    {
        { "Main.MaxParticles", s => s.Main.MaxParticles = 0, s => s.Main.MaxParticles, 1f },
        { "Main.MaxParticles", s => s.Main.MaxParticles = 250_000, s => s.Main.MaxParticles, ParticleSystem.MaxParticleLimit },
        { "Main.StartLifetime", s => s.Main.StartLifetime = new ParticleValue(-2f), s => s.Main.StartLifetime.Evaluate(0f), 0f },
        { "Main.StartSize", s => s.Main.StartSize = new ParticleValue(-1f, 3f), s => s.Main.StartSize.Smallest, 0f },
        { "Emission.RateOverTime", s => s.Emission.RateOverTime = new ParticleValue(float.NaN), s => s.Emission.RateOverTime.Evaluate(0f), 0f },
        { "Main.StartSpeed", s => s.Main.StartSpeed = new ParticleValue(float.PositiveInfinity), s => s.Main.StartSpeed.Evaluate(0f), 0f },
        { "Main.SimulationSpeed", s => s.Main.SimulationSpeed = float.NaN, s => s.Main.SimulationSpeed, 1f },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Out_of_range_settings_are_clamped_with_one_warning_naming_path_and_field(string field, Action<ParticleSystem> spoil, Func<ParticleSystem, float> read, float expected)
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        var parent = new SceneObject("Effect");
        var owner = new SceneObject("Glow");
        owner.Transform.SetParent(parent.Transform);
        owner.SetActive(false);
        var system = owner.AddComponent<ParticleSystem>();
        spoil(system);
        owner.SetActive(true);
        // Restarting and stepping give the system further chances to complain, yet the log must
        // still hold a single warning.
        system.Stop();
        system.Play();
        test.StepFrames(3);

        Assert.Equal(expected, read(system));
        var warning = Assert.Single(log.Messages(LogType.Warning));
        // The object is a child of Effect, so the warning has to give the path through the
        // hierarchy and not just the object's own name.
        Assert.Contains("Effect/Glow", warning);
        Assert.Contains(field, warning);
    }
}
