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
        /// <summary>As found before any push of this step.</summary>
        public Vector3 Normal;
        public float Depth;
    }

    Contact[] _contacts = new Contact[256];
    int _count;

    public int Count => _count;

    /// <summary>Forgets the contacts and the colliders they name.</summary>
    public void Clear()
    {
        Array.Clear(_contacts, 0, _count);
        _count = 0;
    }

    /// <summary>Adds an overlapping solid pair of which at least one side has a body, with its normal (a to b) and depth.</summary>
    public void Add(Collider a, Collider b, Vector3 normal, float depth)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = new Contact { A = a, B = b, Normal = normal, Depth = depth };
    }

    /// <summary>Gathers each body's push in <see cref="Rigidbody.Correction"/>.</summary>
    public void Solve()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_contacts[i].A.Body is { } a) a.LastPushed = -1;
            if (_contacts[i].B.Body is { } b) b.LastPushed = -1;
        }
        for (int iteration = 0; iteration < Iterations; iteration++)
        {
            bool pushed = false;
            for (int i = 0; i < _count; i++)
            {
                pushed |= Resolve(_contacts[i], iteration);
            }
            if (!pushed) break;
        }
    }

    static bool Resolve(in Contact contact, int iteration)
    {
        var bodyA = contact.A.Body;
        var bodyB = contact.B.Body;
        // After the first pass, a contact whose bodies have not moved since it was last looked at stays as it was.
        if (iteration > 0 && (bodyA?.LastPushed ?? -1) < iteration - 1 && (bodyB?.LastPushed ?? -1) < iteration - 1) return false;
        float weightA = bodyA?.InverseMass ?? 0f;
        float weightB = bodyB?.InverseMass ?? 0f;
        float total = weightA + weightB;
        if (total <= 0f) return false;

        Vector3 normal;
        float depth;
        if ((bodyA?.LastPushed ?? -1) < 0 && (bodyB?.LastPushed ?? -1) < 0)
        {
            // Neither side has moved yet this step: the contact is as it was found.
            normal = contact.Normal;
            depth = contact.Depth;
        }
        else
        {
            var shapeA = bodyA is null ? contact.A.Proxy.Shape : contact.A.Proxy.Shape.Translated(bodyA.Correction);
            var shapeB = bodyB is null ? contact.B.Proxy.Shape : contact.B.Proxy.Shape.Translated(bodyB.Correction);
            if (!ShapeContact.Compute(shapeA, shapeB, 0f, out normal, out depth)) return false;
        }
        if (depth <= Slop) return false;

        var push = normal * (depth / total);
        var pushA = weightA > 0f ? bodyA!.Freeze(push * weightA) : Vector3.Zero;
        var pushB = weightB > 0f ? bodyB!.Freeze(push * weightB) : Vector3.Zero;
        if (pushA == Vector3.Zero && pushB == Vector3.Zero) return false;
        if (pushA != Vector3.Zero)
        {
            bodyA!.Correction -= pushA;
            bodyA.LastPushed = iteration;
        }
        if (pushB != Vector3.Zero)
        {
            bodyB!.Correction += pushB;
            bodyB.LastPushed = iteration;
        }

        if (iteration == 0)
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
