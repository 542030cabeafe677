/*
 * Guards the per-step code of attributes, statuses and input against heap allocations. Make builds
 * the objects once and returns a closure over them; the test warms that closure up, then compares
 * the thread's allocated bytes before and after a hundred runs. Anything a step allocates on every
 * call therefore fails the test.
 */
using System.Numerics;

namespace Game.Tests.Characters;

public sealed class AllocationTests
{
    /// <summary>
    /// Each name selects a case in Make; "input" has no label of its own and lands in default, so a
    /// new name needs its own case or it measures input again.
    /// </summary>
    public static TheoryData<string> Steps => ["attributes", "statuses", "input"];

    [Theory]
    [MemberData(nameof(Steps))]
    public void Steady_steps_allocate_nothing(string name)
    {
        Action step = Make(name);
        // The first runs may allocate once, for instance when the dictionary grows, and must not
        // be counted.
        for (int i = 0; i < 3; i++) step();

        // The counter covers the current thread only, so a step has to do its work synchronously
        // to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) step();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static Action Make(string name)
    {
        switch (name)
        {
            case "attributes":
            {
                var attr = new Attr();
                var data = new Dictionary<int, float>();
                return () =>
                {
                    attr.SetAttr(AttrHash.ShieldVal, -1f);
                    attr.ChangeAttr(AttrHash.AttackVal, 2f, false);
                    attr.ChangeAttr(AttrHash.HPMax, 2f, true);
                    _ = attr[AttrHash.AttackVal] + attr.GetAttrInt(AttrHash.AttackVal, 10) + attr.GetAttrFloat(AttrHash.HPCur, 1f);
                    // The same dictionary is reused, so after the warm-up its keys exist and
                    // saving only overwrites values.
                    attr.SaveToData(data);
                    attr.LoadFromData(data);
                };
            }
            case "statuses":
            {
                var status = new global::Status();
                int heard = 0;
                // Handlers are attached so that raising the events is measured too.
                status.onAdd += _ => heard++;
                status.onRemove += _ => heard++;
                status.onClear += _ => heard++;
                return () =>
                {
                    status.AddStatus(StatusHash.Unselectable, false);
                    status.AddStatus(StatusHash.Unselectable, false);
                    status.RemoveStatus(StatusHash.Unselectable);
                    status.AddStatus((StatusHash)77, true);
                    status.ClearStatus((StatusHash)77);
                    status.ClearStatus(StatusHash.Unselectable);
                    _ = status.GetStatus(StatusHash.Dash) || status.GetStatusLayer(StatusHash.Unselectable) > 0;
                };
            }
            default:
            {
                var input = new CharacterInput();
                var other = new CharacterInput();
                return () =>
                {
                    other.AddMoveOpt(0.6f, -0.8f, OptOrder.Move);
                    other.AddOptSkill(OptOrder.Skill2, 0.1f, 0.2f);
                    other.AddOptOrder(OptOrder.Skill2);
                    input.RemoveOptOrder(OptOrder.Move);
                    input.Merge(other, false);
                    input.MergeOptOrder(other);
                    _ = input.GetMoveOpt() + input.GetOptSkill(OptOrder.Skill2) + Vector2.One;
                    _ = input.HasOptOrder(OptOrder.SkillAny, true);
                    input.Copy(other);
                    input.Reset();
                };
            }
        }
    }
}
