using System.Numerics;
using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// A player for whole-stage runs who only looks at the battle and answers through the input table: the arrow keys walk
/// toward the nearest enemy, the HUD's attack button is held once in reach, a skill button is tapped when its mask is
/// full, and the first offer of an open skill panel is clicked. Every decision is a row for the next frame.
/// </summary>
internal sealed class ScriptedHero
{
    const float AttackReach = 1.8f;
    // Beyond sin 22.5° of the way an axis counts, so the arrow keys give the nearest of eight directions.
    const float AxisShare = 0.383f;
    // A tapped skill is left alone this long: its mask is only redrawn every half second.
    const int RetapFrames = 45;
    const int OfferWaitFrames = 3;
    const string Attack = "UIBattlePanel/Root/UIAttackButton";
    const string Skill = "UIBattlePanel/Root/UISkillButton";
    const string FirstOffer = "UISkillBDPanel/Window/Offer1";
    const int Slots = 3;

    readonly StageRun _run;
    readonly int[] _tapped = new int[Slots + 1];
    bool _attackHeld;
    Vector2 _axes;
    int _busyUntil;

    public ScriptedHero(StageRun run) => _run = run;

    /// <summary>Decides and steps, frame by frame, for at most maxFrames or until this battle is over or done holds.</summary>
    public void Play(int maxFrames, Func<bool>? done = null)
    {
        int from = _run.Frame;
        for (int i = 0; i < maxFrames && _run.FrameOf("BattleOver", from) < 0 && done?.Invoke() != true; i++)
        {
            Decide();
            _run.Step();
        }
    }

    /// <summary>Decides the next frame's rows from what the battle shows now.</summary>
    public void Decide()
    {
        int next = _run.Frame + 1;
        if (next < _busyUntil) return;
        if (UIManager.Instance!.FindUIByName("UISkillBDPanel") is { ActiveInHierarchy: true })
        {
            Let(next);
            _run.Input.Add(TimedInput.Click(next + 1, FirstOffer));
            _busyUntil = next + 1 + OfferWaitFrames;
            return;
        }
        if (CharacterMgr.MainPlayer is not { IsDead: false } hero || Nearest(hero.Position) is not { } target)
        {
            Let(next);
            return;
        }
        if (ReadySlot(next) is int slot)
        {
            Let(next);
            _run.Input.Add(TimedInput.Click(next + 1, Skill + slot));
            _tapped[slot] = next + 1;
            _busyUntil = next + 3;
            return;
        }
        var toward = target.Position - hero.Position;
        if (new Vector2(toward.X, toward.Z).Length() > AttackReach)
        {
            Lift(next);
            Walk(next, OmbrelAPI.WorldDirConvertCameraDir(toward));
            return;
        }
        Walk(next, Vector3.Zero);
        if (_attackHeld) return;
        _run.Input.Add(TimedInput.Press(next, Attack));
        _attackHeld = true;
    }

    /// <summary>A slot whose button shows and whose mask is full, not tapped in the last moments.</summary>
    int? ReadySlot(int next)
    {
        for (int slot = 1; slot <= Slots; slot++)
        {
            var button = UIManager.Instance!.FindUIByName("UIBattlePanel")!.Transform.Find("Root/UISkillButton" + slot)!
                .SceneObject.GetComponent<UIJoystickSkillButton>()!;
            if (!button.SceneObject.ActiveInHierarchy || button.MaskIcon is not { FillAmount: >= 1f }) continue;
            if (_tapped[slot] > 0 && next - _tapped[slot] < RetapFrames) continue;
            return slot;
        }
        return null;
    }

    /// <summary>Lets go of the pointer and the keys.</summary>
    void Let(int frame)
    {
        Lift(frame);
        Walk(frame, Vector3.Zero);
    }

    void Lift(int frame)
    {
        if (!_attackHeld) return;
        _run.Input.Add(TimedInput.Lift(frame));
        _attackHeld = false;
    }

    void Walk(int frame, Vector3 direction)
    {
        float length = new Vector2(direction.X, direction.Z).Length();
        var axes = length <= 0f ? Vector2.Zero : new Vector2(Axis(direction.X / length), Axis(direction.Z / length));
        if (axes == _axes) return;
        _run.Input.Add(TimedInput.Axes(frame, axes.X, axes.Y));
        _axes = axes;
    }

    static float Axis(float share) => share > AxisShare ? 1f : share < -AxisShare ? -1f : 0f;

    /// <summary>The living enemy nearest on the ground, or null.</summary>
    internal static Enemy? Nearest(Vector3 from)
    {
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList())
        {
            if (enemy.IsDead) continue;
            float d = Vector2.Distance(new Vector2(enemy.Position.X, enemy.Position.Z), new Vector2(from.X, from.Z));
            if (d >= best) continue;
            best = d;
            nearest = enemy;
        }
        return nearest;
    }
}
