/// <summary>The kind of a character, written when the kind is constructed.</summary>
public enum ECharacterType
{
    None = 0,
    Follower = 1,
    Enemy = 2,
    Tower = 3,
    Player = 4,
}
