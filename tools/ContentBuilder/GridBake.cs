using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace ContentBuilder;

/// <summary>
/// Bakes the path grid of every scene under Scenes/ that has a solid box collider on the "Ground" layer. The grid
/// spans the ground boxes (cell size 1, base height their lowest top); a cell is a wall where no ground lies under
/// its centre or where the <see cref="CheckSize"/> square at its centre overlaps the footprint of a solid box on
/// "Wall" or "AirWall"; a cell whose ground top is off the base height gets its waypoint on that top.
/// </summary>
public static class GridBake
{
    public const string ScenesFolder = "Scenes";
    public const string GridFolder = "SceneData";
    public const string GridSuffix = "_grid.json";
    public const float CellSize = 1f;

    /// <summary>Edge of the square tested for walls at each cell centre.</summary>
    public const float CheckSize = 0.7f;

    const float HeightTolerance = 1e-4f;
    const float EdgeTolerance = 1e-4f;
    const float RayHeight = 1e6f;

    /// <summary>The grid file of each scene with ground: its content-relative path and its bytes, in scene order.</summary>
    public static List<(string ScenePath, string GridPath, byte[] Bytes)> BakeAll(string contentRoot)
    {
        var results = new List<(string, string, byte[])>();
        var folder = Path.Combine(contentRoot, ScenesFolder);
        if (!Directory.Exists(folder)) return results;
        var scenes = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).OfType<string>().ToList();
        scenes.Sort(StringComparer.Ordinal);
        foreach (var file in scenes)
        {
            string sceneName = Path.GetFileNameWithoutExtension(file);
            string scenePath = ScenesFolder + "/" + file;
            var grid = Bake(File.ReadAllBytes(Path.Combine(folder, file)), scenePath);
            if (grid is not null) results.Add((scenePath, GridFolder + "/" + sceneName + GridSuffix, PathGridFile.Write(grid)));
        }
        return results;
    }

    /// <summary>
    /// With write, stores each scene's grid (unchanged files are kept); otherwise fails the build when one is
    /// missing or differs from what its scene gives.
    /// </summary>
    public static void Run(string contentRoot, bool write, TextWriter? log)
    {
        var stale = new List<string>();
        foreach (var (scenePath, gridPath, bytes) in BakeAll(contentRoot))
        {
            var full = Path.Combine(contentRoot, gridPath);
            bool current = File.Exists(full) && SameText(File.ReadAllBytes(full), bytes);
            if (current) continue;
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, bytes);
                log?.WriteLine("Baked " + gridPath + " from " + scenePath);
            }
            else
            {
                stale.Add(gridPath + " is out of date with " + scenePath + ": run the content builder with --bake-grids");
            }
        }
        if (stale.Count > 0) throw new BuildException(string.Join(Environment.NewLine, stale));
    }

    /// <summary>The grid of a scene document, or null when it has no solid ground box.</summary>
    public static AStarMapDataSO? Bake(byte[] sceneJson, string scenePath)
    {
        var boxes = SceneBoxes.Read(sceneJson, scenePath);
        var ground = boxes.Where(static b => b.Layer == SceneBoxes.GroundLayer).ToList();
        if (ground.Count == 0) return null;
        var walls = boxes.Where(static b => b.Layer == SceneBoxes.WallLayer || b.Layer == SceneBoxes.AirWallLayer).Select(static b => b.Footprint()).ToList();

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float baseHeight = float.MaxValue;
        foreach (var box in ground)
        {
            box.WorldBounds(out var lo, out var hi);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            baseHeight = MathF.Min(baseHeight, hi.Y);
        }
        int mapX = Cells(max.X - min.X, scenePath);
        int mapY = Cells(max.Z - min.Z, scenePath);
        var grid = new AStarMapDataSO { boundsMin = new Vector3(min.X, baseHeight, min.Z), GridSize = CellSize, MapX = mapX, MapY = mapY };

        float half = CheckSize / 2f;
        for (int y = 0; y < mapY; y++)
        {
            for (int x = 0; x < mapX; x++)
            {
                var centre = grid.CellCentre(x, y);
                float top = float.NegativeInfinity;
                foreach (var box in ground)
                {
                    if (box.TopAt(centre.X, centre.Z) is { } height) top = MathF.Max(top, height);
                }
                var cell = new Vector2Int(x, y);
                bool blocked = float.IsNegativeInfinity(top);
                foreach (var footprint in walls)
                {
                    if (blocked) break;
                    blocked = footprint.OverlapsSquare(centre.X, centre.Z, half);
                }
                if (blocked) grid.Walls.Add(cell);
                if (!float.IsNegativeInfinity(top) && MathF.Abs(top - baseHeight) > HeightTolerance)
                {
                    grid.PosDatas.Add(new AStarMapDataSO.PosData(cell, new Vector3(centre.X, top, centre.Z)));
                }
            }
        }
        return grid;
    }

    static int Cells(float extent, string scenePath)
    {
        int cells = (int)MathF.Ceiling(extent / CellSize - EdgeTolerance);
        if (cells < 1 || cells > PathGridFile.MaxCells) throw new BuildException(scenePath + ": the ground spans " + cells + " cells on one axis; a grid has 1 to 2048");
        return cells;
    }

    /// <summary>Equal up to carriage returns, which a checkout may add.</summary>
    static bool SameText(byte[] stored, byte[] baked)
    {
        if (stored.AsSpan().SequenceEqual(baked)) return true;
        var plain = stored.Where(static b => b != (byte)'\r').ToArray();
        return plain.AsSpan().SequenceEqual(baked);
    }
}
