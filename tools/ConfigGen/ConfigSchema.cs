/*
 * Turns the schema text into the table records that the generator works from. Parse goes through
 * the lines once and keeps the current table in local variables: a table line closes the previous
 * table and opens the next, and other lines, unless blank or comments, add a column. The first
 * breach of the format throws a FormatException, so a returned list has unique table names, and
 * each table has at least one column and no column twice.
 */
namespace ConfigGen;

/// <summary>How a table is keyed: one int, one string, or an int then an int (two levels).</summary>
public enum TableKey
{
    Int,
    String,
    IntInt,
}

public sealed record ColumnSchema(string Name, string Type);

/// <param name="PerBattle">Read by the battle flow on demand: no property, no getters, no load.</param>
public sealed record TableSchema(string Name, TableKey Key, bool PerBattle, IReadOnlyList<ColumnSchema> Columns)
{
    public string ClassName => "Cfg" + Name;
    public string RowClassName => "Cfg" + Name + "Data";
}

/// <summary>Reads the line-based table schema (see the header of ConfigSchema.txt).</summary>
public static class ConfigSchema
{
    public static IReadOnlyList<TableSchema> Parse(string text)
    {
        var tables = new List<TableSchema>();
        string? name = null;
        var key = TableKey.Int;
        var perBattle = false;
        var columns = new List<ColumnSchema>();
        var lineNumber = 0;

        // Runs at each table line and once after the loop, since only the next table or the end of
        // the text shows that a table is complete. Before the first table it does nothing.
        void Finish()
        {
            if (name is null)
                return;
            if (columns.Count == 0)
                throw new FormatException($"Table {name} has no columns");
            // ToArray takes a copy, because the shared list is cleared for the next table.
            tables.Add(new TableSchema(name, key, perBattle, columns.ToArray()));
            columns.Clear();
        }

        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            // Trim also removes the carriage return that Windows line ends leave after the split.
            var line = rawLine.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "table")
            {
                Finish();
                (name, key, perBattle) = ParseTableLine(words, lineNumber);
                if (tables.Any(t => t.Name == name))
                    throw new FormatException($"Line {lineNumber}: table {name} appears twice");
                continue;
            }
            if (name is null)
                throw new FormatException($"Line {lineNumber}: a column before the first table line");
            if (words.Length != 2 || !IsIdentifier(words[0]) || !IsType(words[1]))
                throw new FormatException($"Line {lineNumber}: expected \"<column> <type>\", found \"{line}\"");
            if (columns.Any(c => c.Name == words[0]))
                throw new FormatException($"Line {lineNumber}: column {words[0]} appears twice in {name}");
            columns.Add(new ColumnSchema(words[0], words[1]));
        }
        Finish();
        return tables;
    }

    private static (string Name, TableKey Key, bool PerBattle) ParseTableLine(string[] words, int lineNumber)
    {
        var perBattle = words[^1] == "per-battle";
        // The words between the name and the optional mark form the key: "table Hero int int
        // per-battle" has 5 words, so 5 - 2 - 1 = 2 are taken, giving "int int". On a line that is
        // too short the count is zero or negative, Take yields nothing, and the check below
        // rejects the line.
        var keyWords = words.Skip(2).Take(words.Length - 2 - (perBattle ? 1 : 0)).ToArray();
        TableKey? key = string.Join(' ', keyWords) switch
        {
            "int" => TableKey.Int,
            "string" => TableKey.String,
            "int int" => TableKey.IntInt,
            _ => null,
        };
        if (words.Length < 3 || !IsIdentifier(words[1]) || key is null)
            throw new FormatException($"Line {lineNumber}: expected \"table <Name> <int|string|int int> [per-battle]\"");
        return (words[1], key.Value, perBattle);
    }

    /// <summary>
    /// Checks the spelling only; a name that is not built in passes and is later read as an
    /// enumeration.
    /// </summary>
    private static bool IsType(string type) => IsIdentifier(ElementType(type));

    /// <summary>The type without its list suffixes: "int[][]" gives "int".</summary>
    public static string ElementType(string type)
    {
        while (type.EndsWith("[]", StringComparison.Ordinal))
            type = type[..^2];
        return type;
    }

    private static bool IsIdentifier(string word) =>
        word.Length > 0 && (char.IsLetter(word[0]) || word[0] == '_') && word.All(c => char.IsLetterOrDigit(c) || c == '_');
}
