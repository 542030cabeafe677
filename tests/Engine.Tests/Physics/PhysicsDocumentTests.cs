/*
 * Checks that colliders and rigid bodies survive the trip from document text to live objects, to
 * clones and back to text. The two JSON constants describe the same crate with different
 * field-name casing, and the theory runs both through parsing and instantiation, then proves the
 * values by physics queries as well as by reading properties. The last test captures a crate read
 * with the old names and checks the written ones.
 */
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
            {"type": "BoxCollider", "fields": {"Center": [0, 0.5, 0], "Size": [2, 3, 2]}},
            {"type": "Rigidbody", "fields": {"Mass": 50, "Drag": 10, "IsKinematic": true, "UseGravity": false, "Constraints": "FreezePositionY, FreezeRotation"}}],
          "children": [
            {"id": 2, "name": "Sensor", "layer": "Trap", "components": [
              {"type": "SphereCollider", "fields": {"IsTrigger": true, "Radius": 4}},
              {"type": "CapsuleCollider", "fields": {"Radius": 0.25, "Height": 3, "Direction": 0}}]}]}]}
        """;

    /// <summary>The same crate as written before the field names took the case of every other component.</summary>
    const string CrateWithOldNames = """
        {"objects": [{"id": 1, "name": "Crate", "layer": "Wall", "position": [0, 1, 0],
          "components": [
            {"type": "BoxCollider", "fields": {"center": [0, 0.5, 0], "size": [2, 3, 2]}},
            {"type": "Rigidbody", "fields": {"mass": 50, "drag": 10, "isKinematic": true, "useGravity": false, "constraints": "FreezePositionY, FreezeRotation"}}],
          "children": [
            {"id": 2, "name": "Sensor", "layer": "Trap", "components": [
              {"type": "SphereCollider", "fields": {"isTrigger": true, "radius": 4}},
              {"type": "CapsuleCollider", "fields": {"radius": 0.25, "height": 3, "direction": 0}}]}]}]}
        """;

    [Theory]
    [InlineData(Crate)]
    [InlineData(CrateWithOldNames)]
    public void Colliders_and_bodies_come_from_documents_and_clones(string text)
    {
        using var test = TestHost.Create();
        var crate = Object.Instantiate(Document.Parse(text, "Crate"))!;
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.Equal(50f, body.Mass);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        // The comma-separated text is read as combined flags.
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, body.Constraints);
        var sensor = crate.Transform.Find("Sensor")!.SceneObject;
        Assert.True(sensor.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(0, sensor.GetComponent<CapsuleCollider>()!.Direction);

        // The Wall mask keeps the Sensor out: its radius 4 sphere on layer Trap reaches y = 5,
        // above the top of the box.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f, LayerMask.GetMask("Wall")));
        // Object y 1 plus center 0.5 plus half of height 3 puts the top at y = 3.
        MathAssert.Near(3f, hit.Point.Y);
        Assert.Same(body, hit.Rigidbody);

        var clone = Object.Instantiate(crate)!;
        // No step runs between this move and the queries below, so they must see the new pose at
        // once.
        clone.Transform.Position = new Vector3(10, 1, 0);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit, 100f, LayerMask.GetMask("Wall")));
        MathAssert.Near(3f, hit.Point.Y);
        Assert.Same(clone.GetComponent<Rigidbody>(), hit.Rigidbody);
        var buffer = new Collider[4];
        // The clone's Sensor sits at x = 10. Its sphere reaches x = 14, and the capsule, lying
        // along X with height 3, reaches 11.5. An upright capsule would end at 10.25 and the count
        // would be 1, so this also proves that Direction was cloned.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(11.4f, 1, 0), 0.1f, buffer, LayerMask.GetMask("Trap")));
    }

    [Fact]
    public void A_captured_crate_is_written_with_the_new_names_only()
    {
        using var test = TestHost.Create();
        var crate = Object.Instantiate(Document.Parse(CrateWithOldNames, "Crate"))!;

        string json = Document.Capture(crate).ToJson();

        foreach (var name in new[] { "Center", "Size", "Mass", "Drag", "IsKinematic", "UseGravity", "Constraints", "IsTrigger", "Radius", "Height", "Direction" })
        {
            Assert.Contains("\"" + name + "\"", json);
            // The quotes make this a whole-name, case-sensitive match, for example "center"
            // against "Center".
            Assert.DoesNotContain("\"" + char.ToLowerInvariant(name[0]) + name[1..] + "\"", json);
        }
    }
}
