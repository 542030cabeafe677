using Nodes;

/// <summary>A component node under a character; <see cref="mCharacter"/> is its owner from attach to destroy.</summary>
public class ICharacterComponent : Node, ICtor, IDestroy
{
    public ICharacter? mCharacter;

    /// <summary>Binds the owner: the parent node when it is a character, else none.</summary>
    public virtual void Ctor() => mCharacter = Parent as ICharacter;

    public virtual void Destroy() => mCharacter = null;

    /// <summary>The owner's child of type T, the last attached first, so components find their siblings.</summary>
    public T? GetCharacterComponent<T>() where T : class => mCharacter?.GetChild<T>();
}
