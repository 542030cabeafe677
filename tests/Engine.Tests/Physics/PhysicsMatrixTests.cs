/*
 * Checks where the host's collision matrix comes from: the shipped file, a path given in the
 * options, or the fallback when that path is missing. The first two tests also step a trap and a
 * player at the same spot, to show that the loaded matrix governs events and not just lookups.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class PhysicsMatrixTests
{
    public PhysicsMatrixTests() => Journal.Clear();

    static void TrapAndPlayer()
    {
        Build.Box("Trap", "Trap", Vector3.Zero, Vector3.One, trigger: true).SceneObject.AddComponent<ContactLog>();
        // Has no ContactLog, so a meeting writes one line, from the trap.
        Build.Ball("Hero", "Player", Vector3.Zero);
    }

    [Fact]
    public void The_host_reads_the_shipped_matrix_file()
    {
        using var test = TestHost.Create();
        var matrix = test.Host.Physics.Matrix;
        Assert.True(matrix.Collides(Build.Layer("Player"), Build.Layer("Wall")));
        Assert.False(matrix.Collides(Build.Layer("CharacterTr"), Build.Layer("Wall")));
        TrapAndPlayer();
        test.Step(0.02f);
        Assert.Equal(["Trap.TriggerEnter(Hero)"], Journal.Entries);
    }

    [Fact]
    public void A_host_option_replaces_the_matrix_file()
    {
        string path = Path.Combine(Path.GetTempPath(), "velmora-matrix-" + Guid.NewGuid().ToString("N") + ".json");
        // Lists a single pair; everything left out does not collide, not even Default with itself.
        File.WriteAllText(path, """{ "Collisions": { "Player": ["Wall"] } }""");
        try
        {
            // Disposed at the end of the try block, before the file is deleted.
            using var test = TestHost.Create(o => o with { CollisionMatrixPath = path });
            Assert.True(test.Host.Physics.Matrix.Collides(Build.Layer("Wall"), Build.Layer("Player")));
            Assert.False(test.Host.Physics.Matrix.Collides(Build.Layer("Default"), Build.Layer("Default")));
            TrapAndPlayer();
            test.Step(0.02f);
            Assert.Empty(Journal.Entries);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_matrix_file_is_logged_and_every_layer_collides()
    {
        // Must exist before the host, which logs the error while it is being created.
        using var log = new LogCapture();
        string path = Path.Combine(Path.GetTempPath(), "velmora-no-matrix-" + Guid.NewGuid().ToString("N") + ".json");
        using var test = TestHost.Create(o => o with { CollisionMatrixPath = path });
        var errors = log.Messages(LogType.Error);
        Assert.Single(errors);
        Assert.StartsWith("Collision matrix file could not be read: " + path, errors[0]);
        Assert.True(test.Host.Physics.Matrix.Collides(Build.Layer("UI"), Build.Layer("BodyRange")));
    }
}
