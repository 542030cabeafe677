using System.Numerics;
using Engine;

namespace Velmora.Bench;

/// <summary>Physics characters as the game makes them: a body with a capsule on "Character" and a "BodyRange" trigger box on a child.</summary>
static class BenchCharacters
{
    /// <summary>A character at position with a body of mass and drag, held at its height, without gravity.</summary>
    public static Rigidbody Add(string name, Vector3 position, float mass, float drag = 0f)
    {
        var view = new SceneObject(name) { Layer = LayerMask.NameToLayer("Character") };
        view.Transform.Position = position;
        var body = view.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = drag;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var capsule = view.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);

        var hit = new SceneObject("HitCollider") { Layer = LayerMask.NameToLayer("BodyRange") };
        hit.Transform.SetParent(view.Transform, false);
        var box = hit.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 1.8f, 0.8f);
        box.Center = new Vector3(0, 0.9f, 0);
        return body;
    }
}
