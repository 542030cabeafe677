/// <summary>A visitor of characters: true to go on visiting, false to stop.</summary>
public interface ICharacterCallback
{
    bool CharacterCallBack(ICharacter ch);

    void Clear();
}
