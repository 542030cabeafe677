using System.Numerics;
using Engine.Documents;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class PhysicsDocumentTests
{
    public PhysicsDocumentTests() => Journal.Clear();

    const string Crate = """
        {"objects": [{"id": 1, "name": "Crate", "layer": "Wall", "position": [0, 1, 0],
          "components": [
            {"type": "BoxCollider", "fields": {"center": [0, 0.5, 0], "size": [2, 3, 2]}},
            {"type": "Rigidbody", "fields": {"mass": 50, "drag": 10, "isKinematic": true, "useGravity": false, "constraints": "FreezePositionY, FreezeRotation"}}],
          "children": [
            {"id": 2, "name": "Sensor", "layer": "Trap", "components": [
              {"type": "SphereCollider", "fields": {"isTrigger": true, "radius": 4}},
              {"type": "CapsuleCollider", "fields": {"radius": 0.25, "height": 3, "direction": 0}}]}]}]}
        """;

    [Fact]
    public void Colliders_and_bodies_come_from_documents_and_clones()
    {
        using var test = TestHost.Create();
        var crate = Object.Instantiate(Document.Parse(Crate, "Crate"))!;
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.Equal(50f, body.Mass);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, body.Constraints);
        var sensor = crate.Transform.Find("Sensor")!.SceneObject;
        Assert.True(sensor.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(0, sensor.GetComponent<CapsuleCollider>()!.Direction);

        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f, LayerMask.GetMask("Wall")));
        MathAssert.Near(3f, hit.Point.Y);
        Assert.Same(body, hit.Rigidbody);

        var clone = Object.Instantiate(crate)!;
        clone.Transform.Position = new Vector3(10, 1, 0);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit, 100f, LayerMask.GetMask("Wall")));
        MathAssert.Near(3f, hit.Point.Y);
        Assert.Same(clone.GetComponent<Rigidbody>(), hit.Rigidbody);
        var buffer = new Collider[4];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(11.4f, 1, 0), 0.1f, buffer, LayerMask.GetMask("Trap")));
    }
}
