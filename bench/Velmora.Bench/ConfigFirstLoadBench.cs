using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Newtonsoft.Json;

namespace Velmora.Bench;

/// <summary>
/// The first load of every start-up config table in a fresh process, as a player's start-up pays it: each launch
/// reads the sample texts into memory, then times one load, so reader set-up and just-in-time compilation count.
/// The general JSON reader over the same table classes is timed beside it.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
[MemoryDiagnoser]
public class ConfigFirstLoadBench
{
    private Dictionary<string, string> mTexts = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(ConfigLoadBench.FindRoot(), "content", "Configs");
        mTexts = CfgReader.TableNames.ToDictionary(
            CfgReader.Location,
            name => File.ReadAllText(Path.Combine(folder, name + ".json")));
    }

    [Benchmark(Baseline = true)]
    public int GeneratedReaders()
    {
        var texts = mTexts;
        CfgReader.TextLoader = location => texts[location];
        CfgReader.LoadConfigsSync();
        return CfgReader.CfgSkill!.Data.Count;
    }

    [Benchmark]
    public int GeneralJsonReader()
    {
        var count = 0;
        foreach (var name in CfgReader.TableNames)
        {
            var type = typeof(CfgReader).GetProperty("Cfg" + name)!.PropertyType;
            if (JsonConvert.DeserializeObject(mTexts[CfgReader.Location(name)], type) is not null)
                count++;
        }
        return count;
    }
}
