namespace Buffs;

/// <summary>
/// The buff-action classes by full class name. Only names in this table can be made, so table data constructs
/// nothing but buff actions.
/// </summary>
public static class BuffActionTypes
{
    static readonly Dictionary<string, Func<IBuffAction>> mFactories = new(StringComparer.Ordinal)
    {
        ["Buffs.AddAbnormalStatus"] = static () => new AddAbnormalStatus(),
        ["Buffs.ChangeAttr"] = static () => new ChangeAttr(),
        ["Buffs.ChangeAttrOnlyAdd"] = static () => new ChangeAttrOnlyAdd(),
        ["Buffs.ChangeBattleAttr"] = static () => new ChangeBattleAttr(),
        ["Buffs.ChangeShieldValByAtV"] = static () => new ChangeShieldValByAtV(),
        ["Buffs.DotDamage"] = static () => new DotDamage(),
        ["Buffs.DotRecover"] = static () => new DotRecover(),
        ["Buffs.RemoveBuff"] = static () => new RemoveBuff(),
        ["Buffs.LimitFlyToGround"] = static () => new LimitFlyToGround(),
        ["Buffs.EnterStayFormState"] = static () => new EnterStayFormState(),
        ["Buffs.ChangePhysicsLayer"] = static () => new ChangePhysicsLayer(),
        ["Buffs.OutOfControl"] = static () => new OutOfControl(),
        ["Buffs.PlayBullets"] = static () => new PlayBullets(),
        ["Buffs.LightningChainAttack"] = static () => new LightningChainAttack(),
        ["Buffs.DeadCallFollower"] = static () => new DeadCallFollower(),
        ["Buffs.PlayFlowersBullets"] = static () => new PlayFlowersBullets(),
        ["Buffs.PlayPrismBullets"] = static () => new PlayPrismBullets(),
        ["Buffs.ChangeMatTemp"] = static () => new ChangeMatTemp(),
        ["Buffs.ChangeModel"] = static () => new ChangeModel(),
        ["Buffs.PlayEffect"] = static () => new PlayEffect(),
    };

    internal static bool Has(string className) => mFactories.ContainsKey(className);

    /// <summary>A new action of that full class name; an unknown name logs and gives null.</summary>
    public static IBuffAction? Create(string className)
    {
        if (mFactories.TryGetValue(className, out var factory))
            return factory();
        Engine.Log.Error("Type is null, className: " + className);
        return null;
    }
}
