namespace Engine;

/// <summary>Where scene documents come from: the asset package installs one; the built-in folder is always asked last.</summary>
public interface ISceneSource
{
    /// <summary>Starts reading the scene document at location; null when this source has no such scene.</summary>
    DocumentRequest? OpenScene(string location);
}
