/*
 * Appends the C# source of JSON readers to a StringBuilder; the JSON itself is read only by the
 * code written here. AppendTableReader emits the method that fills a table's Data map, and
 * AppendRowReader emits the row's Read method that the map is given. ValueReader turns a column
 * type into a CfgJson call, with Element and Scalar choosing the helper. The helper names and
 * their parameters must therefore match the CfgJson that the generated code is compiled with.
 */
using System.Text;

namespace ConfigGen;

/// <summary>
/// Writes each table's reader over System.Text.Json's Utf8JsonReader: the table's "Data" map, and a row reader
/// that matches member names to columns exactly (by length, then bytes) and skips members it does not know.
/// </summary>
public static class JsonReaderEmitter
{
    public static void AppendTableReader(StringBuilder s, TableSchema t)
    {
        var rowReader = t.RowClassName + ".Read";
        s.Append($"\n    static {t.ClassName}? ICfgTable<{t.ClassName}>.Read(ref Utf8JsonReader reader)\n    {{\n");
        s.Append("        if (!CfgJson.IsObject(ref reader, \"The document\"))\n            return null;\n");
        s.Append($"        var table = new {t.ClassName}();\n");
        s.Append("        while (CfgJson.NextMember(ref reader))\n        {\n");
        // The name is tested before reader.Read() moves on to the value, because ValueTextEquals
        // looks at the current token.
        s.Append("            var isData = reader.ValueTextEquals(\"Data\"u8);\n");
        s.Append("            reader.Read();\n");
        s.Append("            if (isData)\n");
        // A table with two int keys becomes a map of maps: the outer IntMap calls ReadRows for its
        // values. ReadRows takes the same parameters as a row's Read, so either can be passed.
        var inner = t.Key == TableKey.IntInt ? "ReadRows" : rowReader;
        var map = t.Key == TableKey.String ? "StringMap" : "IntMap";
        s.Append($"                table.Data = CfgJson.{map}(ref reader, \"Data\", {inner})!;\n");
        s.Append("            else\n                reader.Skip();\n        }\n");
        s.Append("        return table;\n    }\n");
        if (t.Key == TableKey.IntInt)
        {
            s.Append($"\n    private static OrderedDictionary<int, {t.RowClassName}> ReadRows(ref Utf8JsonReader reader, string member) =>\n");
            s.Append($"        CfgJson.IntMap(ref reader, member, {rowReader})!;\n");
        }
    }

    public static void AppendRowReader(StringBuilder s, TableSchema t)
    {
        s.Append($"\n    internal static {t.RowClassName} Read(ref Utf8JsonReader reader, string member)\n    {{\n");
        s.Append("        if (!CfgJson.IsObject(ref reader, member))\n            return null!;\n");
        s.Append($"        var row = new {t.RowClassName}();\n");
        s.Append("        while (CfgJson.NextMember(ref reader))\n        {\n");
        s.Append("            var name = CfgJson.Name(ref reader);\n");
        s.Append("            reader.Read();\n");
        s.Append("            switch (name.Length)\n            {\n");
        // Lengths are counted in UTF-8 bytes because the generated switch compares byte spans: a
        // column named "Größe" has 5 characters but 7 bytes. Sorting keeps names of equal length
        // together.
        foreach (var c in t.Columns.OrderBy(c => Encoding.UTF8.GetByteCount(c.Name)))
        {
            s.Append($"                case {Encoding.UTF8.GetByteCount(c.Name)} when name.SequenceEqual(\"{c.Name}\"u8):\n");
            s.Append($"                    row.{c.Name} = {ValueReader(c)};\n");
            s.Append("                    break;\n");
        }
        s.Append("                default:\n                    reader.Skip();\n                    break;\n");
        s.Append("            }\n        }\n        return row;\n    }\n");
    }

    private static string ValueReader(ColumnSchema c)
    {
        var member = "\"" + c.Name + "\"";
        if (!c.Type.EndsWith("[]", StringComparison.Ordinal))
            return $"CfgJson.{Scalar(c.Type)}(ref reader, {member})";
        // One "[]" is taken off for List and the rest picks the element reader: int[] gives
        // CfgJson.Int, int[][] gives CfgJson.IntList, and int[][][] makes Element throw.
        return $"CfgJson.List(ref reader, {member}, CfgJson.{Element(c, c.Type[..^2])})";
    }

    /// <summary>The reader of a list's elements: a scalar, or a list of scalars that are not enumerations.</summary>
    private static string Element(ColumnSchema c, string type)
    {
        if (!type.EndsWith("[]", StringComparison.Ordinal))
            return type == "string" ? "StringItem" : Scalar(type);
        return type[..^2] switch
        {
            "int" => "IntList",
            "float" => "FloatList",
            "string" => "StringList",
            "bool" => "BoolList",
            _ => throw new FormatException(
                $"Column {c.Name}: lists of lists hold int, float, string or bool, not \"{c.Type}\""),
        };
    }

    /// <summary>
    /// A name other than the four built-in ones is written as Enum&lt;name&gt;, so the generated
    /// code compiles only if such a type exists.
    /// </summary>
    private static string Scalar(string type) => type switch
    {
        "int" => "Int",
        "float" => "Float",
        "string" => "String",
        "bool" => "Bool",
        _ => $"Enum<{type}>",
    };
}
