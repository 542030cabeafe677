/*
 * Pins that table keys enumerate in the order the document writes them, for integer keys, string
 * keys and nested maps. Two tests read small texts through Newtonsoft directly, and the last loads
 * the sample tables through CfgReader.
 */
using Newtonsoft.Json;

namespace Game.Tests.Data;

public sealed class CfgOrderTests
{
    [Fact]
    public void The_json_reader_fills_tables_in_document_order()
    {
        var table = JsonConvert.DeserializeObject<CfgStageDrop>(
            "{\"Data\": {\"12\": {\"DropID\": 12}, \"7\": {\"Unknown\": [1], \"DropID\": 7}, \"30\": {\"DropID\": 30}, \"-4\": {}}}")!;

        // The keys are neither ascending nor descending, so a sorted map would fail here.
        Assert.Equal([12, 7, 30, -4], table.Data.Keys);
        Assert.Equal(7, table.Data[7].DropID);
        Assert.Null(table.Data[-4].ItemList);
    }

    [Fact]
    public void Inner_maps_and_string_keys_keep_document_order_too()
    {
        var pools = JsonConvert.DeserializeObject<CfgSkillBDPool>(
            "{\"Data\": {\"2\": {\"9\": {}, \"3\": {}, \"5\": {}}, \"1\": {\"4\": {}}}}")!;
        var index = JsonConvert.DeserializeObject<CfgStageRefreshIndex>(
            "{\"Data\": {\"Waves_Z\": {}, \"Waves_A\": {}, \"Waves_M\": {}}}")!;

        Assert.Equal([2, 1], pools.Data.Keys);
        Assert.Equal([9, 3, 5], pools.Data[2].Keys);
        Assert.Equal(["Waves_Z", "Waves_A", "Waves_M"], index.Data.Keys);
    }

    [Fact]
    public void A_loaded_skill_pool_walks_in_file_order()
    {
        using var env = new ConfigTestEnv().Load();

        // The 30000s come before the 20000s, so this holds only if file order survives the load.
        Assert.Equal([30001, 30002, 30003, 30004, 30005, 20001, 20002, 20003, 20004, 40001],
            CfgReader.GetSkillBDPoolData(1)!.Keys);
    }
}
