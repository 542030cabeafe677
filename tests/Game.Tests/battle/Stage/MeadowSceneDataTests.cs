/*
 * Checks the meadow scene's data from two sides. The first test enters a battle through the host
 * and compares the positions of the live marker components, keyed by id, with the points loaded
 * for the same scene. The second needs no battle: it reads the scene data from the repository's
 * content folder and looks up the points that the wave files and the raid table refer to.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle.Stage;

using Data;
using Entry;

/// <summary>The meadow scene and its scene data agree: each marker on its point, and every point the tables name exists.</summary>
public sealed class MeadowSceneDataTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so two kept markers sharing an id fail the test
    /// before any comparison.
    /// </summary>
    static Dictionary<int, Vector3> Positions<T>(SceneObject root, Func<T, bool> keep, Func<T, int> id) where T : Component =>
        root.GetComponentsInChildren<T>().Where(keep).ToDictionary(id, static m => m.Transform.Position);

    static Dictionary<int, Vector3> Positions(Dictionary<int, TransformData> data) => data.ToDictionary(static p => p.Key, static p => p.Value.Position);

    [Fact]
    public void Every_marker_stands_on_the_point_of_the_scene_data_that_bears_its_id()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var data = SceneMachineData.Load(BattleEntryHost.StageScene);
        var markers = SceneObject.Find("Scene Markers") ?? throw new Xunit.Sdk.XunitException("no markers");

        // The dictionaries must match both ways: a marker without a point, a point without a
        // marker or a differing position fails. Fixed and random points are separate tables, so
        // one id may occur in both.
        Assert.Equal(Positions(data.FixedBornDatas), Positions<SceneBornMachine>(markers, static m => m.Mode == BornMode.Fixed, static m => m.BornID));
        Assert.Equal(Positions(data.RandomBornDatas), Positions<SceneBornMachine>(markers, static m => m.Mode == BornMode.Random, static m => m.BornID));
        Assert.Equal(Positions(data.TowerDatas), Positions<SceneTowerMachine>(markers, static _ => true, static m => m.BornID));
        Assert.Equal(Positions(data.RaidDatas), Positions<SceneRaidPoint>(markers, static _ => true, static m => m.RaidID));
        var player = Assert.Single(markers.GetComponentsInChildren<SceneBornPoint>(), static p => p.pointName == "Player");
        Assert.Equal(SceneMachineData.FindPlayerPoint(data), player.Transform.Position);
    }

    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    public void Every_spawn_and_raid_point_a_stage_on_the_meadow_uses_is_in_the_scene_data(int stage)
    {
        using var env = new ConfigTestEnv().Load();
        Assert.Equal(BattleEntryHost.StageScene, CfgReader.GetStageMotif_SceneName(stage));
        var data = SceneMachineData.Parse(File.ReadAllText(Path.Combine(ConfigTestEnv.RepoRoot, "content", "SceneData", BattleEntryHost.StageScene + "_data.json")));

        var waves = StageRefreshFiles.LoadWaves(CfgReader.GetStageMotif_TemplateID(stage))!;
        // Without this, a template with no waves would pass the loop below with nothing checked.
        Assert.NotEmpty(waves);
        foreach (var wave in waves.Values)
        {
            // Any mode other than Random is looked up among the fixed points.
            var points = (BornMode)wave.Mode == BornMode.Random ? data.RandomBornDatas : data.FixedBornDatas;
            Assert.True(points.ContainsKey(wave.BornID), "wave " + wave.Order + " spawns at missing point " + wave.BornID);
        }
        // The raid table is not filtered by stage, so both cases check all of its rows.
        foreach (var raid in CfgReader.CfgStageRaid!.Data.Values)
            Assert.True(data.RaidDatas.ContainsKey(raid.RaidPointID), "raid " + raid.TempID + " at missing point " + raid.RaidPointID);
    }
}
