using Engine;
using Engine.Mathematics;

/// <summary>Weapon and wing models: a template instantiated under a named root of a character's view.</summary>
public static class CharacterModels
{
    /// <summary>
    /// The root at rootPath under the view, its first child object destroyed, then the model at path instantiated
    /// under it with the local pose of the two texts ("(x,y,z)", the rotation in Euler degrees). False without the root.
    /// </summary>
    public static bool Replace(Transform? view, string? rootPath, string? path, string? position, string? rotation, Action<SceneObject>? onLoaded = null)
    {
        if (view?.Find(rootPath) is not { } root) return false;
        if (root.ChildCount > 0) Engine.Object.Destroy(root.GetChild(0).SceneObject);
        if (string.IsNullOrEmpty(path) || AssetsMgr.Instance is not { } assets) return true;
        assets.InstantiateAsync(path, root, model =>
        {
            // The character may have lost its view while the model loaded.
            if (!Engine.Object.Alive(root))
            {
                Engine.Object.Destroy(model);
                return;
            }
            model.Transform.LocalPosition = OmbrelAPI.ParseVector3String(position);
            model.Transform.LocalRotation = Rotations.Euler(OmbrelAPI.ParseVector3String(rotation));
            onLoaded?.Invoke(model);
        });
        return true;
    }

    /// <summary>Moves the view's height toward target by the remaining difference x the frame time x 20.</summary>
    public static float LerpHeight(Transform view, float target)
    {
        var position = view.Position;
        float y = position.Y + (target - position.Y) * Game.DeltaTime * 20f;
        view.Position = new System.Numerics.Vector3(position.X, y, position.Z);
        return y;
    }

    public static void SetHeight(Transform view, float y)
    {
        var position = view.Position;
        view.Position = new System.Numerics.Vector3(position.X, y, position.Z);
    }
}
