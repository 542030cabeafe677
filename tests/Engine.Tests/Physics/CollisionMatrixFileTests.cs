/*
 * Covers loading and parsing of the layer collision matrix. Shipped loads the default file and
 * insists on no errors, and Collides turns layer names into indices and checks symmetry on each
 * lookup, so the pair tests verify both directions. The remaining tests feed text or a missing
 * path to the loader and collect its reports through the error callback, checking that a matrix
 * comes back even when the input is bad.
 */
namespace Engine.Tests.PhysicsTests;

public class CollisionMatrixFileTests
{
    /// <summary>
    /// These four meet every entry in Blocks; CharacterTr and CharacterAir do not collide with
    /// Wall, so they appear only in the longer list.
    /// </summary>
    static readonly string[] Characters = ["Player", "Character", "CharacterEx", "CharacterEx2"];
    static readonly string[] AllCharacters = ["Player", "Character", "CharacterEx", "CharacterEx2", "CharacterTr", "CharacterAir"];
    static readonly string[] Blocks = ["Wall", "AirWall", "DynamicBlock", "Ground"];

    static CollisionMatrix Shipped()
    {
        var errors = new List<string>();
        var matrix = CollisionMatrixFile.Load(CollisionMatrixFile.DefaultPath, errors.Add);
        // A misspelled layer in the shipped file is reported through the callback and not thrown,
        // so this check is what makes it fail the tests.
        Assert.Empty(errors);
        return matrix;
    }

    static bool Collides(CollisionMatrix matrix, string a, string b)
    {
        int la = LayerMask.NameToLayer(a), lb = LayerMask.NameToLayer(b);
        // Both orders must agree, otherwise the answer would depend on which collider of a pair is
        // asked first.
        Assert.Equal(matrix.Collides(la, lb), matrix.Collides(lb, la));
        return matrix.Collides(la, lb);
    }

    [Theory]
    [InlineData("Player", "Wall", true)]
    [InlineData("Character", "DynamicBlock", true)]
    [InlineData("CharacterEx2", "Ground", true)]
    [InlineData("Player", "Character", true)]
    [InlineData("CharacterEx", "CharacterEx", true)]
    [InlineData("CharacterTr", "AirWall", true)]
    [InlineData("CharacterTr", "Ground", true)]
    [InlineData("CharacterTr", "Wall", false)]
    [InlineData("CharacterTr", "DynamicBlock", false)]
    [InlineData("CharacterTr", "Player", false)]
    [InlineData("CharacterAir", "Wall", false)]
    [InlineData("CharacterAir", "Character", false)]
    [InlineData("Trap", "CharacterAir", true)]
    [InlineData("Machine", "Player", true)]
    [InlineData("Trap", "Ground", false)]
    [InlineData("Trap", "Machine", false)]
    [InlineData("Default", "Default", true)]
    [InlineData("Default", "Player", true)]
    [InlineData("Default", "Water", true)]
    [InlineData("Default", "UI", false)]
    [InlineData("Default", "BodyRange", false)]
    [InlineData("Default", "BulletRange", false)]
    [InlineData("BulletRange", "BodyRange", false)]
    [InlineData("Default", "EnemyBodyRange", false)]
    [InlineData("EnemyBodyRange", "BodyRange", false)]
    [InlineData("UI", "UI", false)]
    [InlineData("Wall", "Ground", false)]
    public void Shipped_matrix_pairs(string a, string b, bool expected) => Assert.Equal(expected, Collides(Shipped(), a, b));

    [Fact]
    public void BodyRange_and_UI_collide_with_nothing_and_characters_meet_every_block()
    {
        var matrix = Shipped();
        // A mask of 0 has no layer bit set, which covers all partners at once, the layer itself
        // included.
        Assert.Equal(0, matrix.MaskFor(LayerMask.NameToLayer("BodyRange")));
        Assert.Equal(0, matrix.MaskFor(LayerMask.NameToLayer("UI")));
        foreach (var character in Characters)
        {
            foreach (var block in Blocks) Assert.True(Collides(matrix, character, block));
            foreach (var other in Characters) Assert.True(Collides(matrix, character, other));
        }
        foreach (var character in AllCharacters)
        {
            Assert.True(Collides(matrix, "Trap", character));
            Assert.True(Collides(matrix, "Machine", character));
        }
    }

    [Fact]
    public void Unknown_layer_names_are_reported_and_skipped()
    {
        var errors = new List<string>();
        // The entries apply in order: "Ground" switches the pair on, "!Ground" switches it off
        // again, and "Wall" still takes effect after the unknown "Lava". The unknown key "Nowhere"
        // loses its whole list but does not stop the parse.
        var matrix = CollisionMatrixFile.Parse("""{ "Collisions": { "Nowhere": ["Ground"], "Player": ["Ground", "Lava", "!Ground", "Wall"] } }""", "test", errors.Add);
        Assert.Equal(["Collision matrix names an unknown layer \"Nowhere\": test", "Collision matrix names an unknown layer \"Lava\": test"], errors);
        Assert.False(Collides(matrix, "Player", "Ground"));
        Assert.True(Collides(matrix, "Player", "Wall"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("""{ "Layers": {} }""")]
    public void Unreadable_text_gives_a_matrix_where_everything_collides(string text)
    {
        var errors = new List<string>();
        var matrix = CollisionMatrixFile.Parse(text, "bad.json", errors.Add);
        // One report per bad text, even for valid JSON of the wrong shape: an array, or an object
        // without "Collisions".
        Assert.Single(errors);
        Assert.Contains("bad.json", errors[0]);
        // The shipped matrix keeps UI and BodyRange apart, so a hit here can come only from the
        // fallback.
        Assert.True(Collides(matrix, "UI", "BodyRange"));
    }

    [Fact]
    public void Missing_file_is_reported()
    {
        var errors = new List<string>();
        // The fresh GUID makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "velmora-no-such-matrix-" + Guid.NewGuid().ToString("N") + ".json");
        var matrix = CollisionMatrixFile.Load(path, errors.Add);
        Assert.Single(errors);
        Assert.StartsWith("Collision matrix file could not be read: " + path, errors[0]);
        Assert.True(Collides(matrix, "Ground", "Ground"));
    }
}
