/// <summary>The game's pools of views of one character kind, one pool per model path.</summary>
public sealed class SpawnViews<TCharacter> where TCharacter : ICharacter
{
    readonly InstanceDictPoolAsync _pool = new(null);

    public static InstanceDictPoolAsync Pool => GameContext.Current.Local<SpawnViews<TCharacter>>()._pool;
}
