/*
 * Compares loading the config tables at their real size with loading a much larger set built from
 * them. Setup does all file reading and JSON copying, so the benchmarks time only CfgReader
 * working from memory. Both go through Load, which points the reader at one dictionary and then
 * loads every table.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;

namespace Velmora.Bench;

/// <summary>
/// The start-up load of every config table from texts already in memory: the sample content, and a synthetic
/// set with every row copied 100 times under new keys.
/// </summary>
[MemoryDiagnoser]
public class ConfigLoadBench
{
    private const int Copies = 100;

    private Dictionary<string, string> mSample = null!;
    private Dictionary<string, string> mLarge = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = FindRoot();
        mSample = CfgReader.TableNames.ToDictionary(
            CfgReader.Location,
            name => File.ReadAllText(Path.Combine(root, "content", "Configs", name + ".json")));
        mLarge = mSample.ToDictionary(e => e.Key, e => Enlarge(e.Value));
        Console.WriteLine($"// sample: {Utf8Bytes(mSample)} bytes, synthetic: {Utf8Bytes(mLarge)} bytes");
    }

    [Benchmark(Baseline = true)]
    public int LoadSampleTables() => Load(mSample);

    [Benchmark]
    public int LoadSyntheticTables100x() => Load(mLarge);

    private static int Load(Dictionary<string, string> texts)
    {
        // The loader is static state shared by both benchmarks, so it must be set before each
        // load. A location missing from the dictionary throws.
        CfgReader.TextLoader = location => texts[location];
        CfgReader.LoadConfigsSync();
        return CfgReader.CfgSkill!.Data.Count;
    }

    /// <summary>Copies every first-level row under new keys: int keys move by 10^7 per copy, names get a suffix.</summary>
    private static string Enlarge(string text)
    {
        var data = (JObject)JObject.Parse(text)["Data"]!;
        var large = new JObject();
        for (var copy = 0; copy < Copies; copy++)
        {
            foreach (var row in data.Properties())
            {
                // Id 1001 becomes 20001001 in copy 2, and a name such as Hit becomes Hit_2; copy 0
                // keeps the old keys. Ids within a table must lie less than 10,000,000 apart, or
                // copies would overwrite each other, and the largest must leave room in an int for
                // the 990,000,000 added in copy 99.
                var key = int.TryParse(row.Name, out var id)
                    ? (id + copy * 10_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : copy == 0 ? row.Name : row.Name + "_" + copy;
                large[key] = row.Value.DeepClone();
            }
        }
        return new JObject { ["Data"] = large }.ToString();
    }

    private static long Utf8Bytes(Dictionary<string, string> texts) => texts.Values.Sum(t => (long)Encoding.UTF8.GetByteCount(t));

    internal static string FindRoot()
    {
        // Climbs from the program's folder until a parent holds the solution file; above the drive
        // root Parent is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
                return dir.FullName;
        throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }
}
