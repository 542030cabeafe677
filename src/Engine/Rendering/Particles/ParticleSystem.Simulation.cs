/*
 * Carries the particles through one time step. Advance fits the buffer, moves the existing
 * particles and only then emits, because Spawn already ages newborns by the part of the step since
 * their birth. Live particles fill the first _count slots of _particles: MoveParticles removes
 * from them and Spawn appends. _elapsed is the play clock and _emitCarry the fraction of a
 * particle still owed between steps. Once emission has ended and no particle is left, _simulating
 * goes false and stepping stops until a restart.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine;

public sealed partial class ParticleSystem
{
    // Emission rounds down what it owes, keeping the fraction; this absorbs float sums of frame times.
    const double EmitTolerance = 1e-5;

    /// <summary>Ages and moves the particles by dt, then emits what dt owes.</summary>
    void Advance(float dt)
    {
        FitCapacity();
        MoveParticles(dt);
        if (_emitting) Emit(dt);
        if (!_emitting && _count == 0) _simulating = false;
    }

    void MoveParticles(float dt)
    {
        var main = Main;
        bool world = main.SimulationSpace == ParticleSimulationSpace.World;
        float cycle = CycleFraction();
        // The fixed 0.5 in place of a random gives all particles the same gravity this step and
        // takes no draw from the generator.
        var gravity = PhysicsWorld.Gravity * main.GravityModifier.Evaluate(cycle, 0.5f);
        // Local particles are stored in the system's space, so gravity is turned into it to keep
        // pulling along the world's direction when the system is rotated.
        if (!world && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        var velocity = VelocityOverLifetime.Enabled ? VelocityOverLifetime : null;
        bool turnVelocity = velocity is not null && velocity.Space != main.SimulationSpace;
        var colour = ColorOverLifetime.Enabled ? ColorOverLifetime.Color : null;
        var size = SizeOverLifetime.Enabled ? SizeOverLifetime.Size : null;
        var spin = RotationOverLifetime.Enabled ? RotationOverLifetime.AngularVelocity : null;
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // The last live particle fills the gap and i stays put, so the one moved in still
                // gets its step. Array order is therefore not kept.
                p = particles[--_count];
                continue;
            }
            float age = p.NormalizedAge;
            p.Velocity += gravity * dt;
            if (velocity is not null)
            {
                var v = new Vector3(velocity.X.Evaluate(age, p.Random), velocity.Y.Evaluate(age, p.Random), velocity.Z.Evaluate(age, p.Random));
                if (turnVelocity) v = world ? Transform.TransformDirection(v) : Transform.InverseTransformDirection(v);
                p.AnimatedVelocity = v;
            }
            // Velocity has already taken this step's gravity. AnimatedVelocity stays separate, so
            // the module's velocity is replaced at each step rather than accumulated.
            p.Position += (p.Velocity + p.AnimatedVelocity) * dt;
            if (spin is not null) p.Rotation += spin.Evaluate(age, p.Random) * dt;
            p.Size = size is null ? p.StartSize : p.StartSize * size.Evaluate(age, p.Random);
            p.Color = colour is null ? p.StartColor : p.StartColor * colour.Evaluate(age, p.Random);
            i++;
        }
    }

    /// <summary>The cycle's normalised time now, for values read over the cycle.</summary>
    float CycleFraction() => Main.Duration > 0f ? Mathf.Clamp01(Time / Main.Duration) : 0f;

    void Emit(float dt)
    {
        var main = Main;
        double start = _elapsed;
        _elapsed += dt;
        double end = _elapsed;
        if (end <= 0) return;
        // A step that crosses the end of the start delay counts only from zero: from -0.01 with dt
        // 0.03, emission covers 0 to 0.02.
        if (start < 0) start = 0;
        double duration = Math.Max(main.Duration, 1e-3);
        if (!main.Looping)
        {
            end = Math.Min(end, duration);
            // This tests the unclipped clock; the last piece of the cycle, up to duration, is
            // still emitted below.
            if (_elapsed >= duration) _emitting = false;
        }
        if (!(end > start)) return;
        var emission = Emission;
        if (!emission.Enabled) return;

        // One draw is taken here even when nothing is owed, so how time is cut into steps also
        // affects a seeded run.
        float rate = emission.RateOverTime.Evaluate(CycleFraction(), _random.Value);
        _emitCarry += rate * (end - start);
        // At rate 10 and a step of 0.25 from an empty carry, 2.5 are owed: two spawn and 0.5
        // carries over.
        int owed = (int)Math.Floor(_emitCarry + EmitTolerance);
        if (owed > 0)
        {
            // The tolerance can round up a carry just short of a whole number, which would leave a
            // tiny negative remainder without the Max.
            _emitCarry = Math.Max(0, _emitCarry - owed);
            // The newest was owed carry / rate seconds ago, each earlier one a period before it.
            float period = 1f / rate;
            float span = (float)(_elapsed - start);
            // Oldest first: with carry 0.5 and period 0.1, two particles start aged 0.15 and 0.05
            // seconds, which spaces them evenly instead of in clumps per frame.
            for (int j = owed - 1; j >= 0; j--) Spawn(1, MathF.Min(span, (float)(_emitCarry + j) * period));
        }
        EmitBursts(emission.Bursts, start, end, duration, main.Looping);
    }

    /// <summary>Bursts whose times fall in [start, end) of the play, cycle by cycle.</summary>
    void EmitBursts(ParticleBurst[] bursts, double start, double end, double duration, bool looping)
    {
        if (bursts.Length == 0) return;
        long firstCycle = looping ? (long)Math.Floor(start / duration) : 0;
        // A looping step can straddle cycles: with duration 5, a step from 4.9 to 5.1 checks
        // cycles 0 and 1, and a burst at time 0 fires at 5.0.
        long lastCycle = looping ? (long)Math.Floor(end / duration) : 0;
        for (long cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            double cycleStart = cycle * duration;
            foreach (var burst in bursts)
            {
                if (burst.Count <= 0) continue;
                // The floor makes each repeat later than the one before, so the loop reaches the
                // break below even with unlimited repeats.
                double interval = Math.Max(burst.Interval, 1e-3);
                int repeats = burst.Cycles > 0 ? burst.Cycles : int.MaxValue;
                for (int k = 0; k < repeats; k++)
                {
                    double at = cycleStart + burst.Time + k * interval;
                    // Repeats that would run past the cycle's end are dropped, not carried into
                    // the next cycle. A burst exactly at end waits for the next step, whose range
                    // starts there, so it fires once.
                    if (at - cycleStart >= duration || at >= end) break;
                    if (at >= start) Spawn(burst.Count, (float)(_elapsed - at));
                }
            }
        }
    }

    /// <summary>Starts count particles from the shape, as far as room allows, already age seconds old.</summary>
    void Spawn(int count, float age)
    {
        var main = Main;
        float cycle = CycleFraction();
        bool world = main.SimulationSpace == ParticleSimulationSpace.World;
        var scale = main.ScalingMode == ParticleScalingMode.Local ? Transform.LocalScale : Transform.LossyScale;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        var colour = ColorOverLifetime.Enabled ? ColorOverLifetime.Color : null;
        var size = SizeOverLifetime.Enabled ? SizeOverLifetime.Size : null;
        // When the buffer is full the remaining particles are dropped, not queued for later.
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            ParticleShapes.Sample(Shape, _random, out var position, out var direction);
            position *= scale;
            if (world)
            {
                position = origin + Vector3.Transform(position, rotation);
                direction = Vector3.Transform(direction, rotation);
            }
            else if (main.ScalingMode != ParticleScalingMode.Shape)
            {
                // Local particles are drawn through the system's matrix, which scales them again.
                position = Safe(position / scale);
            }
            ref var p = ref _particles[_count++];
            // The slot may still hold a dead particle's data, so it is cleared before the fields
            // are set.
            p = default;
            p.Random = _random.Value;
            p.StartLifetime = main.StartLifetime.Evaluate(cycle, _random.Value);
            p.RemainingLifetime = p.StartLifetime;
            p.Position = position;
            p.Velocity = direction * main.StartSpeed.Evaluate(cycle, _random.Value);
            p.StartSize = main.StartSize.Evaluate(cycle, _random.Value);
            p.Rotation = main.StartRotation.Evaluate(cycle, _random.Value);
            p.StartColor = main.StartColor.Evaluate(cycle, _random.Value);
            p.RemainingLifetime -= age;
            // Catch-up uses the start velocity alone; gravity and the velocity module act from the
            // next step on.
            p.Position += p.Velocity * age;
            if (p.RemainingLifetime <= 0f)
            {
                // A particle whose whole life fits inside its age, such as lifetime 0.01 at age
                // 0.02, gives its slot back at once.
                _count--;
                continue;
            }
            float normalized = p.NormalizedAge;
            p.Size = size is null ? p.StartSize : p.StartSize * size.Evaluate(normalized, p.Random);
            p.Color = colour is null ? p.StartColor : p.StartColor * colour.Evaluate(normalized, p.Random);
        }
    }

    /// <summary>
    /// A zero scale on an axis makes position / scale 0 / 0, which is NaN; that component becomes 0
    /// and the others are kept.
    /// </summary>
    static Vector3 Safe(Vector3 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
}
