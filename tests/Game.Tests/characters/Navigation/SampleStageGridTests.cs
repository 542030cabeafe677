/*
 * Checks that the stored path grids agree with the scenes they come from, in two ways. The first
 * test bakes all scenes again and compares the bytes with the files in the content folder. The
 * second loads one stage through Scenes, gives its stored grid to a path service, has the service
 * sweep the loaded geometry, and compares the resulting walls with the stored ones cell by cell.
 */
using System.Numerics;
using ContentBuilder;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace Game.Tests.Characters.Navigation;

public sealed class SampleStageGridTests
{
    const string Scene = "Stage_Meadow";

    static readonly string Content = Path.Combine(BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory), "content");

    static string GridPath => Path.Combine(Content, GridBake.GridFolder, Scene + "_grid.json");

    sealed class FileSource : ISceneSource
    {
        /// <summary>
        /// Answers for the one stage only; null tells the caller that this source does not have the
        /// scene.
        /// </summary>
        public DocumentRequest? OpenScene(string location) => location == Scene
            ? DocumentRequest.FromDocument(Document.Parse(File.ReadAllText(Path.Combine(Content, GridBake.ScenesFolder, Scene + ".json")), Scene))
            : null;
    }

    [Fact]
    public void The_checked_in_grids_are_what_their_scenes_bake_to()
    {
        var baked = GridBake.BakeAll(Content);

        Assert.Contains(baked, static b => b.GridPath == "SceneData/" + Scene + "_grid.json");
        // Carriage returns are dropped from the stored file, so a checkout that converts line
        // endings still compares equal.
        foreach (var (_, gridPath, bytes) in baked) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Content, gridPath)).Where(static b => b != '\r'));
    }

    [Fact]
    public void The_loaded_stage_sweeps_to_the_baked_walls_on_every_cell_with_ground()
    {
        using var host = new Core.CoreHost();
        Scenes.AddSceneSource(new FileSource());
        var load = Scenes.LoadAsync(Scene);
        host.Step(1f / 30f);
        // The load is not finished by the call itself; it is expected to be complete after two
        // steps.
        host.Step(1f / 30f);
        Assert.True(load.Succeeded, load.Error);
        var grid = PathGridFile.Read(File.ReadAllBytes(GridPath), GridPath);
        using var test = new ServiceFixture(null);
        test.Service.OnGridLoaded(grid);
        var map = test.Service.AStartMap!;
        var baked = new bool[map.Width, map.Height];
        // The stored walls are copied first, because the sweep below overwrites them in the same
        // map.
        foreach (var info in map.Grid) baked[info.Position.x, info.Position.y] = !map.Passable(info.Position);
        int seq = test.Service.gridChangeSeq;

        // Stopping half a unit short keeps the maximum corner inside the last cell: with 20
        // columns of width 1 it is 19.5, in column 19, not on the outer edge.
        test.Service.UpdateAreaBlock(Bounds.FromMinMax(grid.boundsMin, grid.boundsMin + new Vector3(grid.MapX - 0.5f, 5f, grid.MapY - 0.5f)));

        int ground = LayerMask.GetMask("Ground");
        int compared = 0;
        foreach (var node in map.Grid)
        {
            var centre = test.Service.GridPosToWorldPos(node.Position);
            // The ray starts 50 above the cell centre and reaches 50 below it. A cell without
            // ground is skipped here, but the count after the loop then fails, so the stage must
            // have ground everywhere.
            if (!Physics.Raycast(centre + new Vector3(0, 50, 0), -Vector3.UnitY, 100f, ground)) continue;
            Assert.True(baked[node.Position.x, node.Position.y] == !map.Passable(node.Position), "cell " + node.Position);
            compared++;
        }
        Assert.Equal(grid.MapX * grid.MapY, compared);
        // A sweep over the whole map counts as one change, however many cells it covers.
        Assert.Equal(seq + 1, test.Service.gridChangeSeq);
        // Names one wall that must exist; two grids without any walls would also agree with each
        // other.
        Assert.Contains(new Vector2Int(5, 17), test.Service.WallNodes.Keys);
    }
}
