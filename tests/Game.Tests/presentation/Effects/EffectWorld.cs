/*
 * Sets up everything an effect test needs and tears it down again. The constructor writes the
 * template and registers the tables, loads the configs, then creates the asset manager, the game
 * loop and, unless manager is false, an EffectMgr that the loop drives. Tests then advance time
 * with Frame or RunUntil, or call PlayAt, which plays one row and waits for its load. GameLoop and
 * EffectEmitter hold static state, so a world has to be disposed before the next one is built.
 */
using System.Numerics;
using System.Text;
using Engine;
using Platform.Assets;

namespace Game.Tests.Presentation.Effects;

/// <summary>
/// A battle's effect manager on a headless host with a running "[Game]" (so the game clock ticks), effect
/// templates on a loose content folder and small PlayEffect / PlayEffectAsset tables. Frames step the manual clock.
/// </summary>
internal sealed class EffectWorld : IDisposable
{
    public const string Spark = "Effects/Test/Spark";
    /// <summary>
    /// The constructor writes no file for this path, so asset 13, and row 3 through it, points at a
    /// resource that is not there.
    /// </summary>
    public const string Missing = "Effects/Test/Missing";

    /// <summary>Row key to (asset id, body part, offset y, end time, lock flag, follow view, follow path, same-time limit).</summary>
    public static readonly Dictionary<int, (int Asset, int Part, float OffsetY, float EndTime, bool Lock, bool Follow, string Path, int SameTime)> Rows = new()
    {
        [1] = (11, 1, 0f, 0.5f, false, false, "", 3),
        [2] = (12, 0, 0.5f, 0f, false, true, "", 0),
        [3] = (13, 0, 0f, 0f, false, false, "", 0),
        [4] = (14, 0, 0f, 0f, false, false, "", 0),
        [5] = (99, 0, 0f, 0f, false, false, "", 0),
        [6] = (12, 0, 0f, 1f, true, false, "", 0),
        [7] = (12, 0, 0f, 0f, false, true, "Socket", 0),
        [8] = (12, 0, 0f, 0f, false, false, "", 0),
    };

    readonly LogCapture mLog = new();

    public EffectWorld(bool manager = true, string? template = null, Action<Data.ConfigTestEnv>? tables = null)
    {
        // GameLoop is static, so anything an earlier test left in it is dropped before this world
        // creates its own.
        GameLoop.ResetForTests();
        Assets = new Data.Assets.GameAssetWorld();
        Assets.Write(Spark + ".json", template ?? Template);
        Configs = new Data.ConfigTestEnv();
        Configs.With("PlayEffect", PlayEffectTable()).With("PlayEffectAsset", AssetTable());
        // Runs after the default tables and before Load, the only point where a test can still
        // supply its own PlayEffectAsset or add a table such as BattleItem.
        tables?.Invoke(Configs);
        Configs.Load();
        Assets.CreateManager(AssetPlayMode.EditorSimulate);
        Assert.True(GameLoop.Create());
        if (!manager) return;
        Mgr = new EffectMgr();
        GameLoop.AddChild(null, Mgr);
    }

    public const string Template = """
        {"objects": [{"name": "Spark", "components": [{"type": "ParticleSystem"}, {"type": "Animator"}],
          "children": [{"name": "Tail", "components": [{"type": "TrailRenderer"}]}, {"name": "Slide", "components": [{"type": "LocalPosittionMove"}]}]}]}
        """;

    public Data.Assets.GameAssetWorld Assets { get; }

    public Data.ConfigTestEnv Configs { get; }

    public EffectMgr? Mgr { get; }

    public LogCapture Log => mLog;

    public void Frame(float seconds = 1f / 60f) => Assets.Host.Step(seconds);

    public void RunUntil(Func<bool> condition) => Assets.RunUntil(condition);

    /// <summary>A bare actor whose view (with a "Socket" child) stands at the position; its effect root is the view.</summary>
    public static IActor Actor(Vector3 position, float height = 2f)
    {
        // NodeID keeps its default here; tests that tell targets apart set it themselves.
        var actor = new IActor { Position = position, Height = height, Rotation = Quaternion.Identity };
        var view = new SceneObject("View");
        new SceneObject("Socket").Transform.SetParent(view.Transform, false);
        actor.SetSceneObject(view);
        return actor;
    }

    /// <summary>Plays at a pose and waits until the play has arrived (or can no longer arrive).</summary>
    public PlayEffectData PlayAt(int id, Vector3 position, Action<Effect>? success = null)
    {
        var data = EffectEmitter.PlayEffect(id, 1, null, Vector3.Zero, 1f, position, Quaternion.Identity, 0, null, false, false, success);
        // A playingID of zero or less has nothing to wait for. The wait ends when no load is
        // pending, whether it succeeded or not, and it needs a world built with a manager.
        if (data.playingID > 0) RunUntil(() => Mgr!.LoadingCount == 0);
        return data;
    }

    static string PlayEffectTable()
    {
        var text = new StringBuilder("{\"Data\": {");
        bool first = true;
        foreach (var (id, r) in Rows)
        {
            if (!first) text.Append(',');
            first = false;
            // The flags are written out as lowercase words because bool formats as True or False,
            // which JSON rejects. Row 2 gives AssetID 12, Offset [0, 0.5, 0] and IsFollowView
            // true.
            text.Append($$"""
                "{{id}}": {"EffectID": {{id}}, "AssetID": {{r.Asset}}, "OffsetBodyPart": {{r.Part}}, "Offset": [0, {{r.OffsetY}}, 0],
                  "Rotate": [0, 0, 0], "Scale": [1, 1, 1], "EndTime": {{r.EndTime}}, "IsAffectedLockFrame": {{(r.Lock ? "true" : "false")}},
                  "IsFollowView": {{(r.Follow ? "true" : "false")}}, "IsInheritRotation": 0, "FollowPath": "{{r.Path}}",
                  "LocalEffectMoveSpeed": [0, 1, 0], "SameTimeExistNumber": {{r.SameTime}}}
                """);
        }
        return text.Append("}}").ToString();
    }

    /// <summary>
    /// Row 5 names asset 99, which has no entry here, and asset 14 has no path. The outermost brace
    /// is appended separately because two closing braces in a row would end an interpolation in
    /// this kind of string.
    /// </summary>
    static string AssetTable() => $$"""
        {"Data": {
          "11": {"AssetID": 11, "ResPath": "{{Spark}}", "ResPathLow": "", "Filter": 1},
          "12": {"AssetID": 12, "ResPath": "{{Spark}}", "ResPathLow": "", "Filter": 0},
          "13": {"AssetID": 13, "ResPath": "{{Missing}}", "ResPathLow": "", "Filter": 0},
          "14": {"AssetID": 14, "ResPath": "", "ResPathLow": "", "Filter": 0}
        }
        """ + "}";

    public void Dispose()
    {
        // The manager leaves the loop while the configs and assets still exist; the loop itself is
        // reset last.
        if (Mgr is not null) GameLoop.RemoveChild(null, Mgr);
        EffectEmitter.RecordEffectPlayDatas.Clear();
        Configs.Dispose();
        Assets.Dispose();
        mLog.Dispose();
        GameLoop.ResetForTests();
    }
}
