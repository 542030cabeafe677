using System.Numerics;

namespace Game.Tests.Battle.Stage;

/// <summary>The three players the sample stages are tuned for.</summary>
public enum PlayPolicy
{
    /// <summary>Never moves or casts; takes the first offer, lets a revive's countdown run out, and fights on without the hero.</summary>
    Idle,

    /// <summary>Holds a few metres in front of the crystal, walks at the nearest enemy within reach, strikes and casts when ready, takes the first offer.</summary>
    Casual,

    /// <summary>As casual, but goes to the defence tower under attack first and takes offers by a fixed preference.</summary>
    Good,
}

/// <summary>A <see cref="ScriptedHero"/> playing one of the <see cref="PlayPolicy"/> players.</summary>
internal sealed class PolicyHero : ScriptedHero
{
    // The casual player looks this far around itself, and strays no farther than this from the crystal.
    const float SightReach = 6f;
    const float Leash = 8f;
    // The place held: in front of the crystal, toward the field.
    const float HoldAhead = 3.5f;
    // An enemy this close to a defence tower is attacking it.
    const float TowerThreatReach = 5f;

    // Most wanted first; a skill not listed comes after every listed one.
    static readonly int[] Preference = [30001, 30003, 20002, 20004, 30004, 30005, 20001, 20003, 40001, 30002];

    readonly PlayPolicy _policy;

    public PolicyHero(StageRun run, PlayPolicy policy) : base(run) => _policy = policy;

    protected override bool Acts => _policy != PlayPolicy.Idle;

    // The idle player lets a revive's countdown run out; with none left it only closes the panel.
    protected override string? ReviveAnswer(bool canRevive) => _policy == PlayPolicy.Idle && canRevive ? null : base.ReviveAnswer(canRevive);

    static Tower? Crystal() => CharacterMgr.Instance!.GetAllTowersList().FirstOrDefault(t => t.IsCrystal && !t.IsDead);

    protected override Vector3? Home(Player hero) => Crystal() is { } crystal ? crystal.Position + new Vector3(0f, 0f, HoldAhead) : null;

    protected override ICharacter? Target(Player hero)
    {
        if (_policy == PlayPolicy.Good && ThreatToATower() is { } threat) return threat;
        var anchor = Home(hero) ?? hero.Position;
        return NearestWhere(hero.Position, e => Flat(e.Position, hero.Position) <= SightReach && Flat(e.Position, anchor) <= Leash);
    }

    /// <summary>The enemy nearest to the most damaged defence tower that has enemies at it.</summary>
    static ICharacter? ThreatToATower()
    {
        ICharacter? threat = null;
        float lowest = float.MaxValue;
        foreach (var tower in CharacterMgr.Instance!.GetAllTowersList())
        {
            if (tower.IsCrystal || tower.IsDead) continue;
            float share = tower.Attr[AttrHash.HPCur] / MathF.Max(1f, tower.Attr[AttrHash.HPMax]);
            if (share >= lowest) continue;
            if (NearestWhere(tower.Position, e => Flat(e.Position, tower.Position) <= TowerThreatReach) is not { } enemy) continue;
            lowest = share;
            threat = enemy;
        }
        return threat;
    }

    protected override int OfferIndex()
    {
        if (_policy != PlayPolicy.Good) return 1;
        var shown = _run.Host.Menu.Run("local c = require('Game/SkillOffer').current local o = c and c.offers or {} " +
            "return o[1] and o[1].SkillID or 0, o[2] and o[2].SkillID or 0, o[3] and o[3].SkillID or 0");
        int best = 1, bestRank = int.MaxValue;
        for (int i = 0; i < shown.Length; i++)
        {
            int id = Convert.ToInt32(shown[i]);
            if (id == 0) continue;
            int rank = Array.IndexOf(Preference, id);
            if (rank < 0) rank = Preference.Length;
            if (rank >= bestRank) continue;
            bestRank = rank;
            best = i + 1;
        }
        return best;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
