using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Kinds;

using Battle.Entry;

/// <summary>The hero's facing marker, drawn where it can be seen: flat, ahead of the hero, clear of the ground it lies on, pointing the hero's way.</summary>
public sealed class FacingMarkerTests
{
    [Fact]
    public void The_facing_marker_lies_flat_ahead_of_the_hero_above_the_trigger_discs_and_points_its_way()
    {
        using var host = BattleEntryHost.Running();
        host.Menu.Steps(30);
        var hero = CharacterMgr.MainPlayer!;
        var marker = hero.GetTowardIndicatorRoot()!;
        var quad = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        var corners = marker.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Parts
            .SelectMany(p => quad.Select(c => Vector3.Transform(c, p.LocalMatrix * marker.LocalToWorldMatrix))).ToList();

        // The trigger discs are the highest ground dressing the hero walks over; the marker lies just above them.
        float discTop = new[] { "Trap Ambush", "Trap Guide", "Trap Warp" }
            .Max(n => SceneObject.Find(n)!.Transform.Find("Model")!.SceneObject.GetComponent<Renderer>()!.Bounds.Max.Y);
        float ground = hero.Position.Y;
        Assert.All(corners, c => Assert.InRange(c.Y - ground, discTop + 0.01f, discTop + 0.15f));
        Assert.InRange(corners.Max(c => c.Y) - corners.Min(c => c.Y), 0f, 1e-3f);

        var forward = Vector3.Normalize(hero.Forward == Vector3.Zero ? hero.transform!.Forward : hero.Forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var ahead = corners.Select(c => Vector3.Dot(c - hero.Position, forward)).ToList();
        Assert.InRange(ahead.Average(), 2.6f, 3.2f);
        // Its tip, the corner farthest ahead, lies on the hero's facing line.
        var tip = corners[ahead.IndexOf(ahead.Max())];
        Assert.InRange(Vector3.Dot(tip - hero.Position, right), -0.1f, 0.1f);
    }
}
