using System.Numerics;
using Engine;

namespace Bullets;

/// <summary>
/// The preview hooks of a track for an editing tool; the game never calls them. The tool samples the track at
/// frame indices on a stand-in object.
/// </summary>
public interface IBulletActionEditorHandler
{
    /// <summary>Keeps config when it is the track's own config class and starts an empty trace.</summary>
    void EditorInit(IBulletActionConfig config);

    /// <summary>Drops the config and the trace.</summary>
    void EditorExit();

    /// <summary>Puts bulletObj where the track is at frame index, from the trace when it holds the index.</summary>
    void EditorUpdate(int index, int totalIndexCount, SceneObject bulletObj);
}

/// <summary>
/// A track preview's trace: frame index to position. An index not yet traced is reached from the first traced one;
/// the first sample of a trace is where the preview object stands.
/// </summary>
public sealed class BulletEditorTrace<TConfig> where TConfig : IBulletActionConfig
{
    Dictionary<int, Vector3>? mTrace;
    int mFirstIndex;

    public TConfig? Config { get; private set; }

    public void Init(IBulletActionConfig config)
    {
        Config = config as TConfig;
        mTrace = new Dictionary<int, Vector3>();
    }

    public void Exit()
    {
        Config = null;
        mTrace = null;
    }

    /// <summary>
    /// False when there is nothing to do (no config) or the object was put at the traced position of index; else
    /// true with the frames from the first traced index and that index's position.
    /// </summary>
    public bool NeedsMove(int index, SceneObject bulletObj, out int frames, out Vector3 from)
    {
        frames = 0;
        from = bulletObj.Transform.Position;
        if (Config is null || mTrace is null) return false;
        if (mTrace.TryGetValue(index, out var traced))
        {
            bulletObj.Transform.Position = traced;
            return false;
        }
        if (mTrace.Count == 0) mFirstIndex = index;
        else from = mTrace[mFirstIndex];
        frames = index - mFirstIndex;
        return true;
    }

    /// <summary>Traces the object's position under index.</summary>
    public void Record(int index, SceneObject bulletObj) => mTrace![index] = bulletObj.Transform.Position;
}
