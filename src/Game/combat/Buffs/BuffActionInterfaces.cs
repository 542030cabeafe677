namespace Buffs;

/// <summary>A valid action that implements this is ticked by its buff once per logic step.</summary>
public interface IUpdateLogic
{
    void UpdateLogic(float deltaTime);
}

/// <summary>Marker base of the optional action capabilities.</summary>
public interface IBuffActionInterface
{
}

/// <summary>Refuses new buffs on its holder whose row carries a tag it names.</summary>
public interface IImmuneTag : IBuffActionInterface
{
    bool IsImmune(string tag);
}

/// <summary>Changes one argument of a running action.</summary>
public interface IUpdateBuffArgs : IBuffActionInterface
{
    bool UpdateArgs(int argIndex, string newArg, bool isInitUpdate);

    bool UpdateArgs(int argIndex, float argRatio, bool isInitUpdate);
}

public interface IUpdateBuffArgsDriver : IBuffActionInterface
{
    void InitUpdateArgs(IBuffAction buffAction);
}
