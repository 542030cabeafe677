using Engine;

/// <summary>The clean-ups the scene controllers share.</summary>
internal static class SceneCleanup
{
    /// <summary>Destroys the "[Game]" object, and with it any battle tree, when one exists.</summary>
    public static void DestroyGame()
    {
        if (Game.Instance is { } game && Engine.Object.Alive(game)) Engine.Object.Destroy(game.SceneObject);
    }

    /// <summary>Script garbage, unreferenced asset handles, then managed memory.</summary>
    public static void ReleaseUnused()
    {
        LuaMgr.Instance?.GC();
        AssetsMgr.Instance?.UnloadUnusedAssets();
        CollectMemory();
    }

    public static void CollectMemory() => GC.Collect();
}
