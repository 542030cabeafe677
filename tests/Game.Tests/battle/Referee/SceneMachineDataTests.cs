/*
 * Checks that stage scene data in JSON is parsed into tables of points under integer keys, and
 * that the hero's start is found among the named points. Most tests parse short inline texts; the
 * last one reads the sample stage from the repository, so it also fails when that content loses a
 * point.
 */
using System.Numerics;

namespace Game.Tests.Battle.Referee;

public sealed class SceneMachineDataTests
{
    /// <summary>
    /// In the second row key 9 stands before key 2 and the point of key 2 wins: the position in the
    /// text decides, not the size of the key. A point of another name is passed over.
    /// </summary>
    [Theory]
    [InlineData("""{"PointDatas": {"1": {"Position": {"x": 1, "y": 0, "z": 2}, "Name": "Player"}, "5": {"Position": {"x": 7, "y": 0, "z": -3}, "Name": "Player"}}}""", 7f, -3f)]
    [InlineData("""{"PointDatas": {"9": {"Position": {"x": 7, "y": 0, "z": -3}, "Name": "Player"}, "2": {"Position": {"x": 1, "y": 0, "z": 2}, "Name": "Player"}}}""", 1f, 2f)]
    [InlineData("""{"PointDatas": {"1": {"Position": {"x": 4, "y": 0, "z": 4}, "Name": "Gate"}}}""", 0f, 0f)]
    [InlineData("""{}""", 0f, 0f)]
    public void The_hero_starts_at_the_later_player_point_in_text_order_else_at_the_origin(string text, float x, float z)
    {
        var point = SceneMachineData.FindPlayerPoint(SceneMachineData.Parse(text));
        Assert.Equal(new Vector3(x, 0f, z), point);
    }

    [Fact]
    public void Every_table_reads_its_points_and_absent_members_stay_empty()
    {
        var data = SceneMachineData.Parse("""
            {"FixedBornDatas": {"1": {"Position": {"x": -8, "y": 0, "z": 20}, "Rotation": 90}, "3": {"Position": {"x": 8, "y": 0, "z": 20}}},
             "TowerDatas": {"1": {"Position": {"x": 0, "y": 0, "z": -18}}}}
            """);
        Assert.Equal([1, 3], data.FixedBornDatas.Keys);
        Assert.Equal(new Vector3(8f, 0f, 20f), data.FixedBornDatas[3].Position);
        Assert.Equal(90f, data.FixedBornDatas[1].Rotation);
        Assert.Single(data.TowerDatas);
        // Tables missing from the text come back empty and not null, so they can be read without a
        // check.
        Assert.Empty(data.RandomBornDatas);
        Assert.Empty(data.PointDatas);
        Assert.Empty(data.RaidDatas);
    }

    /// <summary>
    /// The rows are a root that is no object, a key that is no integer, an entry that is no object,
    /// and a text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{"TowerDatas": {"one": {"Position": {"x": 0, "y": 0, "z": 0}}}}""")]
    [InlineData("""{"TowerDatas": {"1": 5}}""")]
    [InlineData("""{"TowerDatas": """)]
    public void Text_that_is_not_the_format_is_refused(string text)
    {
        Assert.ThrowsAny<Exception>(() => SceneMachineData.Parse(text));
    }

    [Fact]
    public void The_sample_stage_has_every_point_its_waves_and_towers_need()
    {
        var path = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content", "SceneData", "Stage_Meadow_data.json");
        var data = SceneMachineData.Parse(File.ReadAllText(path));
        // Keys are sorted before the comparison, so the order in the content file is free.
        Assert.Equal([1, 3], data.FixedBornDatas.Keys.Order());
        Assert.Equal([2], data.RandomBornDatas.Keys);
        Assert.Equal([1, 2, 3], data.TowerDatas.Keys.Order());
        Assert.Equal([1, 2], data.RaidDatas.Keys.Order());
        // The search answers the origin when it finds nothing, so any other point proves that the
        // stage has a player point.
        Assert.NotEqual(Vector3.Zero, SceneMachineData.FindPlayerPoint(data));
    }
}
