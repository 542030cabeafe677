/*
 * Builds the JSON text of a passive table: Row writes one entry keyed by its ID, and Table wraps
 * such entries in "Data".
 */
using System.Globalization;

namespace Game.Tests.Combat.Passive;

/// <summary>PassiveSkill table texts for tests; every row adds one summon per activation unless told otherwise.</summary>
internal static class PassiveTable
{
    /// <summary>
    /// The invariant culture writes 0.5 with a point; a culture with decimal commas would give 0,5
    /// and break the JSON. Doubled braces come out as single ones.
    /// </summary>
    public static string Row(int id, string trigger, int tp1 = 0, int tp2 = 0, string effect = "AddSummonCount", int ep1 = 1,
        int ep2 = 0, float ep3 = 0f, float cd = 0f, int count = 0, float prob = 0f) =>
        string.Format(CultureInfo.InvariantCulture,
            "\"{0}\": {{ \"ID\": {0}, \"CD\": {1}, \"Count\": {2}, \"TriggerType\": \"{3}\", \"TriggerProb\": {4}, \"TriggerParam1\": {5}, " +
            "\"TriggerParam2\": {6}, \"EffectType\": \"{7}\", \"EffectParam1\": {8}, \"EffectParam2\": {9}, \"EffectParam3\": {10} }}",
            id, cd, count, trigger, prob, tp1, tp2, effect, ep1, ep2, ep3);

    public static string Table(params string[] rows) => "{ \"Data\": { " + string.Join(", ", rows) + " } }";
}
