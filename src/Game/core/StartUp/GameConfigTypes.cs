/*
 * Fills the tables through which a "$type" tag finds its config class, by running several
 * subsystems' own registrations and handing further classes to DataUtility directly.
 * Launcher.InitGame calls Register before it creates the script, scene and UI managers; a lock and
 * a flag let repeated or overlapping calls share one fill.
 */
using Character.Conditions;
using Orvel;
using Orvel.AM;

/// <summary>The config classes that "$type" tags of the game's documents may name, registered in one place at start-up.</summary>
public static class GameConfigTypes
{
    static readonly object Gate = new();
    /// <summary>
    /// Static rather than held per GameContext, so a second game in the same process finds it true
    /// and skips the fill.
    /// </summary>
    static bool s_registered;

    /// <summary>Fills the process-wide tag tables once; the start-up's warm-up and its road both ask for it.</summary>
    public static void Register()
    {
        // A caller that arrives during the fill waits here, so it does not return to half-filled
        // tables.
        lock (Gate)
        {
            if (s_registered) return;
            RegisterAll();
            // Set last: if RegisterAll throws, the flag stays false and the next call repeats the
            // whole list from the top.
            s_registered = true;
        }
    }

    /// <summary>
    /// Runs with Gate held, through Register.
    /// </summary>
    static void RegisterAll()
    {
        MachineConfigTypes.Register();
        ConditionCheckerTypes.Register();
        Bullets.BulletConfigTypes.Register();
        DataUtility.RegisterTypes(typeof(Character.BD.AttackConditionBasicConfig), typeof(Character.PlaySwordCaseBulletsBaseConfig));
        DataUtility.RegisterTypes(
            typeof(Character.BD.AddBuffToSelfConditionBaseConfig),
            typeof(Character.BD.ChangeSelfAttrConditionBasicConfig),
            typeof(Character.BD.ChangeSelfStatusConditionBasicConfig),
            typeof(Character.BD.ChangeAttackRangeConditionBaseConfig),
            typeof(Character.BD.ReturnToBirthPointConditionBaseConfig),
            typeof(Character.BD.PlayEffectConditionBaseConfig),
            typeof(Character.PlayEffectExConditionAttribute));
        DataUtility.RegisterTypes(
            typeof(Character.BD.PlayBulletConditionBaseConfig),
            typeof(Character.BD.PlayBulletLoopListBaseConfig),
            typeof(Character.BD.PlayBulletBySkillOptConditionBaseConfig),
            typeof(Character.BD.PlayBulletFollowTargetConditionBasicConfig),
            typeof(Character.BD.PlayBulletSingleLockConditionBasicConfig),
            typeof(Character.BD.PlayBulletRangeLockConditionBasicConfig),
            typeof(Character.BD.PlayBulletScatteringConditionBaseConfig),
            typeof(Character.BD.PlayGatlingBulletsConditionBasicConfig),
            typeof(Character.BD.PlayHedgehogBulletsConditionBasicConfig));
        PostProcessKind.Register();
    }
}
