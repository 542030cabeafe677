using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Platform.Assets;

namespace Velmora.Tests.Window;

/// <summary>
/// The sample stage with its own battle camera rig (follower, fit, shaker, virtual camera with noise and listener,
/// driven main camera with bloom and grading), the asset manager on the repository's content, the tables and a
/// game tree with the effect manager. The ground is painted dark so that sparks and glows show against it.
/// </summary>
internal static class BattleCameraStage
{
    public static readonly Color Dark = new(0.12f, 0.12f, 0.14f);

    public static void ResetStatics()
    {
        StartUpTestReset.ResetForTests();
        CameraShakeMgr.ResetForTests();
        CameraZoomMgr.ResetForTests();
        CameraFollower.ForgetForTests();
        CameraShaker.ForgetForTests();
        EffectEmitter.RecordEffectPlayDatas.Clear();
    }

    public static void Open(WindowHost host)
    {
        // The asset manager and the game's kinds first: the scene's noise profile and pass assets resolve through them.
        var init = host.Run(() =>
        {
            GameConfigTypes.Register();
            GameSettings.UseForTests(GameSettings.Parse("{}", null));
            AssetsMgr.LooseContentRoot = MeadowStage.ContentFolder;
            AssetsMgr.Create();
            AssetsMgr.Instance!.PlayMode = AssetPlayMode.EditorSimulate;
            return AssetsMgr.Instance.InitAssetsSetting();
        });
        for (int i = 0; i < 600 && !init.IsCompleted; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        var load = host.Run(() =>
        {
            Scenes.AddSceneSource(new MeadowStage.FileSource(MeadowStage.ContentFolder));
            return Scenes.LoadAsync(MeadowStage.Scene);
        });
        for (int i = 0; i < 200 && !host.Run(() => load.IsDone); i++) host.Step();
        Assert.True(host.Run(() => load.Succeeded), host.Run(() => load.Error));
        host.Run(() =>
        {
            CfgReader.LoadConfigsSync();
            global::Game.Create();
            global::Game.AddChild(null, new EffectMgr());
            SceneObject.Find("Ground")!.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Dark") { Shader = Shader.Unlit, Color = Dark };
        });
        host.StepFrames(2);
    }

    public static void Close(WindowFixture window, WindowHost host)
    {
        try
        {
            host.Dispose();
        }
        finally
        {
            window.Run(ResetStatics);
        }
    }

    /// <summary>An unlit primitive of one colour.</summary>
    public static MeshRenderer Marker(string name, PrimitiveMesh mesh, Vector3 position, float size, Color colour)
    {
        var node = new SceneObject(name);
        node.Transform.Position = position;
        node.Transform.LocalScale = new Vector3(size);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name) { Shader = Shader.Unlit, Color = colour };
        return renderer;
    }

    public static void Save(ScreenImage shot, string name)
    {
        string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        shot.SavePng(Path.Combine(folder, name + ".png"));
    }

    /// <summary>The mean screen position of the pixels that match, or null when none does.</summary>
    public static Vector2? Centroid(ScreenImage shot, Func<Color32, bool> match)
    {
        double x = 0, y = 0;
        int count = 0;
        for (int py = 0; py < shot.Height; py++)
        {
            for (int px = 0; px < shot.Width; px++)
            {
                if (!match(shot.GetPixel(px, py))) continue;
                x += px;
                y += py;
                count++;
            }
        }
        return count == 0 ? null : new Vector2((float)(x / count), (float)(y / count));
    }

    /// <summary>Whether any pixel within radius of the point matches.</summary>
    public static bool AnyNear(ScreenImage shot, Vector3 point, int radius, Func<Color32, bool> match)
    {
        for (int py = (int)point.Y - radius; py <= (int)point.Y + radius; py++)
        {
            for (int px = (int)point.X - radius; px <= (int)point.X + radius; px++)
            {
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && match(shot.GetPixel(px, py))) return true;
            }
        }
        return false;
    }
}
