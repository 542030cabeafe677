/// <summary>How the asset package is set up: the loose content folder, the built-in package only, or with a content server.</summary>
public enum AssetPlayMode
{
    EditorSimulate = 0,
    Offline = 1,
    Host = 2,
}
