using System.Numerics;
using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// A player for whole-stage runs who only looks at the battle and answers through the input table: the arrow keys walk
/// toward the nearest enemy, the HUD's attack button is held once in reach, a skill button is tapped when its mask is
/// full, and the first offer of an open skill panel is clicked. Every decision is a row for the next frame. Policies
/// change the target, the place to hold, the offer taken and the answer to the revive panel.
/// </summary>
internal class ScriptedHero
{
    const float AttackReach = 1.8f;
    // Beyond sin 22.5° of the way an axis counts, so the arrow keys give the nearest of eight directions.
    const float AxisShare = 0.383f;
    // A tapped skill is left alone this long: its mask is only redrawn every half second.
    const int RetapFrames = 45;
    const int OfferWaitFrames = 3;
    const string Attack = "UIBattlePanel/Root/UIAttackButton";
    const string Skill = "UIBattlePanel/Root/UISkillButton";
    const string Offer = "UISkillBDPanel/Window/Offer";
    const string RevivePanel = "UIRevivePanel";
    // Closer than this to the place it holds, the hero stands.
    const float HoldReach = 1f;
    const int Slots = 3;

    protected readonly StageRun _run;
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
            _run.Input.Add(TimedInput.Click(next + 1, Offer + OfferIndex()));
            _busyUntil = next + 1 + OfferWaitFrames;
            return;
        }
        if (UIManager.Instance!.FindUIByName(RevivePanel) is { ActiveInHierarchy: true } panel)
        {
            Let(next);
            if (ReviveAnswer(panel.Transform.Find("Window/ReviveButton")!.SceneObject.ActiveSelf) is { } button)
                _run.Input.Add(TimedInput.Click(next + 1, RevivePanel + "/Window/" + button));
            _busyUntil = next + 1 + OfferWaitFrames;
            return;
        }
        if (CharacterMgr.MainPlayer is not { IsDead: false } hero || !Acts)
        {
            Let(next);
            return;
        }
        if (Target(hero) is not { } target)
        {
            Lift(next);
            var home = Home(hero);
            var back = home is { } at ? at - hero.Position : Vector3.Zero;
            Walk(next, new Vector2(back.X, back.Z).Length() > HoldReach ? OmbrelAPI.WorldDirConvertCameraDir(back) : Vector3.Zero);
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

    /// <summary>False for a hero that never touches the controls (offers and the revive panel still get their answer).</summary>
    protected virtual bool Acts => true;

    /// <summary>The enemy to walk at and strike, or null to hold <see cref="Home"/>.</summary>
    protected virtual ICharacter? Target(Player hero) => Nearest(hero.Position);

    /// <summary>Where the hero stands while it has no target; null: where it is.</summary>
    protected virtual Vector3? Home(Player hero) => null;

    /// <summary>The offer (1 to 3) to click.</summary>
    protected virtual int OfferIndex() => 1;

    /// <summary>The revive panel's button to click, or null to let its countdown run out.</summary>
    protected virtual string? ReviveAnswer(bool canRevive) => canRevive ? "ReviveButton" : "FightOnButton";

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
    internal static Enemy? Nearest(Vector3 from) => NearestWhere(from, static _ => true);

    /// <summary>The living enemy nearest on the ground among those kept, or null.</summary>
    protected static Enemy? NearestWhere(Vector3 from, Func<Enemy, bool> keep)
    {
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList())
        {
            if (enemy.IsDead || !keep(enemy)) continue;
            float d = Vector2.Distance(new Vector2(enemy.Position.X, enemy.Position.Z), new Vector2(from.X, from.Z));
            if (d >= best) continue;
            best = d;
            nearest = enemy;
        }
        return nearest;
    }
}
