using System.Numerics;
using Bullets;
using Buffs;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// The hero's own bullets on the first stage, seen through their effects: five sword-case casts hang five swords
/// ahead, the sixth calls them back; the prism fan opens round the hero and closes towards its facing while it
/// stands; the flower ring grows round the walking hero and is shot along its facing once it stops.
/// </summary>
[Collection("Engine")]
public sealed class HeroBulletWindowTests
{
    const int SwordBullet = 104014, PrismBullet = 104025, PetalBullet = 104024;
    const int PrismBuff = 5023, FlowerBuff = 5013;

    readonly WindowFixture _window;

    public HeroBulletWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static bool Sword(Color32 c) => c.R - c.B > 80 && c.G - c.B > 60;

    static bool Ray(Color32 c) => c.G - c.R > 60 && c.B - c.R > 60;

    static bool Petal(Color32 c) => c.R - c.G > 60 && c.B - c.G > 40;

    static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The drawn positions of the hero's live bullets of one kind whose effect has arrived on their view.</summary>
    static List<Vector3> Drawn(int bulletID, IReadOnlyCollection<int>? only = null) =>
        BulletMgr.Instance!.GetBulletsByCasterEntityID(CharacterMgr.MainPlayer!.NodeID)
            .Where(b => b.BulletConfigID == bulletID && !b.IsDestroy && (only is null || only.Contains(b.NodeID))
                && b.transform?.SceneObject.GetComponentInChildren<MeshRenderer>() is { Enabled: true })
            .Select(b => b.transform!.Position).ToList();

    /// <summary>The logic positions of the hero's live bullets of one kind (their views follow smoothed).</summary>
    static List<Vector3> Placed(int bulletID, IReadOnlyCollection<int>? only = null) =>
        BulletMgr.Instance!.GetBulletsByCasterEntityID(CharacterMgr.MainPlayer!.NodeID)
            .Where(b => b.BulletConfigID == bulletID && !b.IsDestroy && (only is null || only.Contains(b.NodeID))).Select(b => b.Position).ToList();

    static Vector3 Screen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world);

    static T Action<T>(int buffID) where T : IBuffAction =>
        BuffMgr.Instance!.GetBuffs(CharacterMgr.MainPlayer!.NodeID, buffID).SelectMany(b => b.BuffActions).OfType<T>().Single();

    [Fact]
    public void Swords_go_out_and_come_back_the_prism_fan_closes_while_standing_and_the_flower_ring_grows_while_walking()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        try
        {
            game.EnterFirstStage();
            // No wave comes while the hero shows its bullets.
            game.Host.Run(static () => BattleLogic.Instance!.maxEnemyCount = 0);
            game.Host.StepFrames(10);
            SwordCase(game);
            Prism(game);
            Flowers(game);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(string.Join("\n", log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).Take(30)) + "\n" + e);
        }
        Assert.Empty(log.Messages(LogType.Exception));
    }

    static void SwordCase(StartedGame game)
    {
        var host = game.Host;
        var bare = host.Screenshot();
        var hero = host.Run(static () => CharacterMgr.MainPlayer!);
        var machine = host.Run(() => hero.actionMachineComponent!.ActionMachine!);
        for (int cast = 1; cast <= 5; cast++)
        {
            // Each cast faces another way, so that the swords hang apart in a fan ahead.
            float yaw = -60f + 30f * (cast - 1);
            host.Run(() =>
            {
                hero.Rotation = Rotations.Euler(new Vector3(0f, yaw, 0f));
                machine.ChangeState("Skill_SwordCase", 5, -1, 0f, -1f, true);
            });
            int sent = cast;
            game.RunUntil(() => hero.FireSwordCount == sent && machine.stateName == "Idle", 10);
        }
        game.RunUntil(() => Drawn(SwordBullet).Count == 5, 10);
        // Read after the frame is drawn: what the picture shows.
        var out5 = host.Screenshot();
        var swords = host.Run(() => Drawn(SwordBullet));
        Assert.Equal(5, swords.Count);
        var (placed, centre, feet) = host.Run(() => (Placed(SwordBullet), hero.CenterPosition, hero.Position));
        foreach (var sword in placed) Assert.InRange(Vector3.Distance(sword, centre), 2.5f, 3.5f);
        // 3 m ahead of each cast's facing.
        var bearings = placed.Select(p => MathF.Atan2(p.X - feet.X, p.Z - feet.Z) * 180f / MathF.PI).Order().ToList();
        for (int i = 0; i < 5; i++) Assert.InRange(bearings[i], -60f + 30f * i - 2f, -60f + 30f * i + 2f);
        var spots = host.Run(() => swords.Select(Screen).ToList());
        BattleCameraStage.Save(out5, "sword-case-out");
        foreach (var spot in spots)
            Assert.True(BattleCameraStage.AnyNear(out5, spot, 2, Sword), "no sword at " + spot + ": " + ScreenAssert.At(out5, spot));

        // The sixth cast calls them back: they fly towards the hero, then end and count themselves in.
        host.Run(() => machine.ChangeState("Skill_SwordCase", 5, -1, 0f, -1f, true));
        game.RunUntil(() => Drawn(SwordBullet).Any(s => Vector3.Distance(s, hero.CenterPosition) < 2.3f), 10);
        var back = host.Screenshot();
        var coming = host.Run(() => Drawn(SwordBullet));
        var comingSpots = host.Run(() => coming.Select(Screen).ToList());
        BattleCameraStage.Save(back, "sword-case-returning");
        Assert.True(coming.Count > 0);
        foreach (var sword in coming) Assert.True(Vector3.Distance(sword, centre) < 2.5f, "a sword stays out at " + sword);
        foreach (var spot in comingSpots)
            Assert.True(BattleCameraStage.AnyNear(back, spot, 2, Sword), "no returning sword at " + spot + ": " + ScreenAssert.At(back, spot));
        foreach (var spot in spots)
            Assert.False(Sword(ScreenAssert.At(back, spot)), "a sword is still drawn where it hung at " + spot);

        game.RunUntil(() => hero.FireSwordCount == 0 && Drawn(SwordBullet).Count == 0, 10);
        host.StepFrames(3);
        var home = host.Screenshot();
        BattleCameraStage.Save(home, "sword-case-home");
        foreach (var spot in spots)
            Assert.True(Difference(ScreenAssert.At(bare, spot), ScreenAssert.At(home, spot)) < 30,
                "where a sword hung: " + ScreenAssert.At(bare, spot) + " before, " + ScreenAssert.At(home, spot) + " after");
    }

    /// <summary>The screen points 2.5 m out along each ray of a fan from start to end degrees round the hero's facing.</summary>
    static List<Vector3> RaySpots(float start, float end, int count)
    {
        var hero = CharacterMgr.MainPlayer!;
        var spots = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float degrees = start + (end - start) * i / (count - 1);
            var direction = Vector3.Transform(hero.Forward, Rotations.AngleAxis(degrees, Vectors.Up));
            spots.Add(Screen(hero.Position + direction * 2.5f + new Vector3(0f, 0.5f, 0f)));
        }
        return spots;
    }

    static void Prism(StartedGame game)
    {
        var host = game.Host;
        host.Run(() => Assert.True(BuffMgr.Instance!.TryAddBuff(CharacterMgr.MainPlayer, PrismBuff)));
        game.RunUntil(() => Drawn(PrismBullet).Count == 5, 10);
        // The drawn bullets turn after their logic within a few frames; half a second standing is still open.
        host.StepFrames(30);
        var (start, end) = host.Run(() => (Action<PlayPrismBullets>(PrismBuff).CurrentStartAngle, Action<PlayPrismBullets>(PrismBuff).CurrentEndAngle));
        Assert.Equal((-150f, 150f), (start, end));
        var wide = host.Screenshot();
        var open = host.Run(() => RaySpots(-150f, 150f, 5));
        BattleCameraStage.Save(wide, "prism-open");
        foreach (var spot in open) Assert.True(BattleCameraStage.AnyNear(wide, spot, 3, Ray), "no ray at " + spot + ": " + ScreenAssert.At(wide, spot));

        // Standing, it waits a second, then closes at 30° a second: three seconds on, the fan spans ±90°.
        game.RunUntil(() => Action<PlayPrismBullets>(PrismBuff).CurrentEndAngle <= 90f, 20);
        Assert.True(host.Run(() => Action<PlayPrismBullets>(PrismBuff).CurrentEndAngle) > 60f);
        var narrow = host.Screenshot();
        var (from, to) = host.Run(() => (Action<PlayPrismBullets>(PrismBuff).CurrentStartAngle, Action<PlayPrismBullets>(PrismBuff).CurrentEndAngle));
        var closed = host.Run(() => RaySpots(from, to, 5));
        BattleCameraStage.Save(narrow, "prism-closing");
        foreach (var spot in closed) Assert.True(BattleCameraStage.AnyNear(narrow, spot, 3, Ray), "no ray at " + spot + ": " + ScreenAssert.At(narrow, spot));
        foreach (var spot in new[] { open[0], open[4] })
            Assert.False(BattleCameraStage.AnyNear(narrow, spot, 1, Ray), "a ray still reaches behind at " + spot);

        host.Run(() => BuffMgr.Instance!.RemoveBuffs(CharacterMgr.MainPlayer!.NodeID, PrismBuff));
        game.RunUntil(() => Drawn(PrismBullet).Count == 0, 10);
    }

    static void Flowers(StartedGame game)
    {
        var host = game.Host;
        var hero = host.Run(static () => CharacterMgr.MainPlayer!);
        float startZ = host.Run(() => hero.Position.Z);
        float stick = 1f;
        // The on-screen stick, pushed before every frame (it is read once a frame): up and down within a metre ahead of the
        // hero's point, short of the warp trap ahead and clear of the crystal behind, which would hide petals.
        bool Walk(Func<bool> until)
        {
            if (hero.Position.Z > startZ + 1.2f) stick = -1f;
            else if (hero.Position.Z < startZ + 0.2f) stick = 1f;
            SelfInputMgr.Instance!.SelfInputMove(new Vector2(0f, stick), OptOrder.Move, out _);
            return until();
        }
        game.RunUntil(() => Walk(() => hero.Position.Z > startZ + 0.1f), 10);
        host.Run(() => Assert.True(BuffMgr.Instance!.TryAddBuff(hero, FlowerBuff)));
        // The ring starts with two bullets and grows by two after 1.5 s of walking.
        game.RunUntil(() => Walk(() => Action<PlayFlowersBullets>(FlowerBuff).Ring.Count == 4), 20);
        // The grown petals' effects load in the background; the ring is looked at once all four have arrived.
        game.RunUntil(() => Walk(() => Drawn(PetalBullet).Count == 4), 20);
        host.Run(() => Walk(static () => true));
        var ring = host.Screenshot();
        var petals = host.Run(() => Drawn(PetalBullet));
        var (placed, at) = host.Run(() => (Placed(PetalBullet), hero.Position));
        Assert.Equal(4, petals.Count);
        // Each petal runs an ellipse of half-axes 1.5 and 2.5 m centred on the hero (placed before the hero's own step).
        foreach (var petal in placed) Assert.InRange(Vector3.Distance(new Vector3(petal.X, at.Y, petal.Z), at), 1.25f, 2.75f);
        var spots = host.Run(() => petals.Select(Screen).ToList());
        BattleCameraStage.Save(ring, "flower-ring");
        foreach (var spot in spots) Assert.True(BattleCameraStage.AnyNear(ring, spot, 3, Petal), "no petal at " + spot + ": " + ScreenAssert.At(ring, spot));

        // The last steps go up the field, so that the ring is shot away from the crystal behind.
        game.RunUntil(() =>
        {
            SelfInputMgr.Instance!.SelfInputMove(new Vector2(0f, 1f), OptOrder.Move, out _);
            return hero.Forward.Z > 0.95f;
        }, 10);

        // Half a second standing shoots the ring along the hero's facing at 8 m/s.
        game.RunUntil(() => Action<PlayFlowersBullets>(FlowerBuff).Shot.Count == 4, 10);
        // Standing, the ring goes on growing a pair at a time and shooting it at once: only the first four are followed.
        var ringShot = host.Run(() => Action<PlayFlowersBullets>(FlowerBuff).Shot.ToHashSet());
        var (leaving, from, facing) = host.Run(() => (Placed(PetalBullet, ringShot), hero.Position, hero.Forward));
        Assert.All(leaving, petal => Assert.InRange(Vector3.Distance(new Vector3(petal.X, from.Y, petal.Z), from), 1f, 2.5f));
        host.StepFrames(9);
        var fired = host.Screenshot();
        var (shot, flying) = host.Run(() => (Drawn(PetalBullet, ringShot), Placed(PetalBullet, ringShot)));
        Assert.Equal(4, shot.Count);
        for (int i = 0; i < 4; i++)
        {
            var moved = flying[i] - leaving[i];
            float along = Vector3.Dot(moved, facing);
            Assert.InRange(along, 8f * 10f / 60f - 0.25f, 8f * 10f / 60f + 0.25f);
            Assert.True((moved - along * facing).Length() < 0.05f, "a petal leaves its line: " + moved + " against " + facing);
        }
        var shotSpots = host.Run(() => shot.Select(Screen).ToList());
        BattleCameraStage.Save(fired, "flower-shot");
        foreach (var spot in shotSpots) Assert.True(BattleCameraStage.AnyNear(fired, spot, 3, Petal), "no shot petal at " + spot + ": " + ScreenAssert.At(fired, spot));
    }
}
