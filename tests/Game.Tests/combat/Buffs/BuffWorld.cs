/*
 * Sets up the configuration tables, a character world and a buff manager for one test, and tears
 * them down again. The static helpers write rows into the shared CfgReader tables, so they need a
 * live BuffWorld. A test then adds characters, applies buffs and moves time with Steps or Seconds.
 * Time moves by calling the buff manager directly, so other managers on the game loop do not
 * advance with it.
 */
using Buffs;
namespace Game.Tests.Combat;

using Characters;
using Data;

/// <summary>
/// A buff manager over the character registry with the sample tables loaded; tests add their own Buff, BuffAction,
/// BuffGroup and HitPoint rows. Log lines are captured.
/// </summary>
internal sealed class BuffWorld : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the tables are loaded by the time the
    /// managers are created.
    /// </summary>
    readonly ConfigTestEnv mConfig = new ConfigTestEnv().Load();

    public BuffWorld()
    {
        Characters = new CharacterWorld();
        Mgr = new BuffMgr();
        GameLoop.AddChild(null, Mgr);
    }

    public CharacterWorld Characters { get; }

    public BuffMgr Mgr { get; }

    public IReadOnlyList<string> Errors => mConfig.Errors;

    public IReadOnlyList<string> Infos => mConfig.Infos;

    /// <summary>
    /// Current and maximum health both start at hp. Attack is set here because damage and healing
    /// actions take their amounts from it.
    /// </summary>
    public T Add<T>(float x = 0f, float z = 0f, float attack = 0f, float hp = 100f) where T : ICharacter, new()
    {
        var character = Characters.Add<T>(x, z);
        CharacterWorld.SetHealth(character, hp, hp);
        character.Attr.SetAttr(AttrHash.AttackVal, attack);
        return character;
    }

    public static void Buff(int id, int[] actions, int addType = 1, float duration = 5f, int maxLayer = 1,
        bool sourceIndependent = false, bool deadKeep = false, string tag = "")
    {
        // Assigning through the indexer replaces a row that has the same id, so a test can
        // redefine one.
        CfgReader.CfgBuff!.Data[id] = new CfgBuffData
        {
            BuffID = id,
            BuffActions = actions.ToList(),
            AddType = (BuffAddType)addType,
            Duration = duration,
            MaxLayer = maxLayer,
            IsSourceIndependent = sourceIndependent,
            IsDeadKeep = deadKeep,
            Tag = tag,
        };
    }

    public static void Action(int id, string className, params string[] args)
    {
        var row = new CfgBuffActionData { BuffActionID = id, ClassName = className };
        // Arguments that are not given stay null, which differs from an empty string. More than
        // ten would overrun the array and throw.
        string?[] a = new string?[10];
        for (int i = 0; i < args.Length; i++) a[i] = args[i];
        (row.Arg1, row.Arg2, row.Arg3, row.Arg4, row.Arg5) = (a[0], a[1], a[2], a[3], a[4]);
        (row.Arg6, row.Arg7, row.Arg8, row.Arg9, row.Arg10) = (a[5], a[6], a[7], a[8], a[9]);
        CfgReader.CfgBuffAction!.Data[id] = row;
    }

    public static void HitPoint(int id, float damageRatio) =>
        CfgReader.CfgHitPoint!.Data[id] = new CfgHitPointData { HitID = id, DamageRatio1 = damageRatio };

    public void Apply(int buffID, ICharacter holder, ICharacter? caster = null)
    {
        // Without a caster the holder counts as its own. The same id fills all three caster-side
        // parameters of AddBuff.
        int casterID = (caster ?? holder).NodeID;
        Mgr.AddBuff(buffID, true, casterID, casterID, casterID, holder.NodeID);
    }

    public Buff? First(ICharacter holder, int buffID) => Mgr.GetBuffs(holder.NodeID, buffID).FirstOrDefault();

    /// <summary>Logic steps of 1/30 s.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Mgr.UpdateLogic(GameLoop.LogicDeltaTime);
    }

    /// <summary>Steps for that many seconds of logic time.</summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds * GameLoop.LogicFrame));

    public void Dispose()
    {
        // Undone in reverse order of construction: the manager leaves the loop before the
        // characters and tables go.
        GameLoop.RemoveChild(null, Mgr);
        Characters.Dispose();
        mConfig.Dispose();
    }
}
