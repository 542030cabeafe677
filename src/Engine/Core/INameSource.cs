namespace Engine;

/// <summary>Builds an object's name when it is first read (<see cref="SceneObject.SetNameSource"/>).</summary>
public interface INameSource
{
    string BuildName();
}
