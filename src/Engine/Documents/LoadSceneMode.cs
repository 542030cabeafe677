namespace Engine;

public enum LoadSceneMode
{
    /// <summary>The loaded scene replaces every loaded scene and becomes the active one; only kept objects survive.</summary>
    Single,

    /// <summary>The loaded scene joins the loaded ones; the active scene stays.</summary>
    Additive,
}
