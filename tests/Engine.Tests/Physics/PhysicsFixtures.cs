using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Builds physics scenes for one test: ground, walls, bodies and triggers on named layers.</summary>
static class Build
{
    public static int Layer(string name) => LayerMask.NameToLayer(name);

    public static SceneObject Object(string name, string layer, Vector3 position)
    {
        var node = new SceneObject(name) { Layer = Layer(layer) };
        node.Transform.Position = position;
        return node;
    }

    /// <summary>A 100 x 1 x 100 "Ground" box whose top is at y = 0.</summary>
    public static BoxCollider Ground()
    {
        var box = Object("Ground", "Ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        return box;
    }

    public static BoxCollider Box(string name, string layer, Vector3 position, Vector3 size, bool trigger = false)
    {
        var box = Object(name, layer, position).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, string layer, Vector3 position, float radius, bool trigger = false)
    {
        var sphere = Object(name, layer, position).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A sphere body; gravity off unless asked.</summary>
    public static Rigidbody Ball(string name, string layer, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = false)
    {
        var sphere = Sphere(name, layer, position, radius);
        var body = sphere.SceneObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }
}

/// <summary>Writes every collision and trigger event of its object to the journal as "self.Kind(other)".</summary>
sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
{
    public Action<string, Collider>? OnEvent;

    void Write(string kind, Collider other)
    {
        Journal.Write(SceneObject.Name + "." + kind + "(" + other.SceneObject.Name + ")");
        OnEvent?.Invoke(kind, other);
    }

    public void OnCollisionEnter(Collision collision) => Write("CollisionEnter", collision.Collider);
    public void OnCollisionExit(Collision collision) => Write("CollisionExit", collision.Collider);
    public void OnTriggerEnter(Collider other) => Write("TriggerEnter", other);
    public void OnTriggerExit(Collider other) => Write("TriggerExit", other);
}

/// <summary>Counts fixed steps in the journal as "step".</summary>
sealed class StepCounter : Component
{
    protected override void FixedUpdate() => Journal.Write("step");
}
