namespace Orvel;

/// <summary>An object told once, when it is detached or its <see cref="ObjectDriver"/> is destroyed.</summary>
public interface IMonoDestroy
{
    void OnMonoDestroy();
}
