using System.Numerics;

namespace Engine;

/// <summary>
/// Pushes overlapping solid colliders apart. Each body moves by a share of the overlap inverse to its mass; kinematic
/// bodies and colliders without a body do not move. The approaching part of the bodies' relative velocity along the
/// contact normal is taken away, so a body that falls onto the ground comes to rest on it.
/// </summary>
internal sealed class ContactSolver
{
    const int Iterations = 4;

    /// <summary>Overlaps this shallow are left alone: resting contacts come out of float noise at this size.</summary>
    public const float Slop = 1E-05f;

    struct Contact
    {
        public Collider A;
        public Collider B;
    }

    Contact[] _contacts = new Contact[256];
    int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds an overlapping solid pair of which at least one side has a body.</summary>
    public void Add(Collider a, Collider b)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = new Contact { A = a, B = b };
    }

    /// <summary>Gathers each body's push in <see cref="Rigidbody.Correction"/>.</summary>
    public void Solve()
    {
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < _count; i++)
            {
                pushed |= Resolve(_contacts[i], iteration == 0);
            }
            if (!pushed) break;
        }
    }

    static bool Resolve(in Contact contact, bool fixVelocity)
    {
        var bodyA = contact.A.Body;
        var bodyB = contact.B.Body;
        float weightA = bodyA?.InverseMass ?? 0f;
        float weightB = bodyB?.InverseMass ?? 0f;
        float total = weightA + weightB;
        if (total <= 0f) return false;

        var shapeA = bodyA is null ? contact.A.Proxy.Shape : contact.A.Proxy.Shape.Translated(bodyA.Correction);
        var shapeB = bodyB is null ? contact.B.Proxy.Shape : contact.B.Proxy.Shape.Translated(bodyB.Correction);
        if (!ShapeContact.Compute(shapeA, shapeB, 0f, out var normal, out float depth) || depth <= Slop) return false;

        var push = normal * (depth / total);
        var pushA = weightA > 0f ? bodyA!.Freeze(push * weightA) : Vector3.Zero;
        var pushB = weightB > 0f ? bodyB!.Freeze(push * weightB) : Vector3.Zero;
        if (pushA == Vector3.Zero && pushB == Vector3.Zero) return false;
        if (weightA > 0f) bodyA!.Correction -= pushA;
        if (weightB > 0f) bodyB!.Correction += pushB;

        if (fixVelocity)
        {
            var velocityA = weightA > 0f ? bodyA!.Velocity : Vector3.Zero;
            var velocityB = weightB > 0f ? bodyB!.Velocity : Vector3.Zero;
            float approach = Vector3.Dot(velocityB - velocityA, normal);
            if (approach < 0f)
            {
                float impulse = -approach / total;
                if (weightA > 0f) bodyA!.Velocity = velocityA - normal * (impulse * weightA);
                if (weightB > 0f) bodyB!.Velocity = velocityB + normal * (impulse * weightB);
            }
        }
        return true;
    }
}
