using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Kinds;

using Battle.Entry;

/// <summary>The hero's facing marker, drawn where it can be seen: flat, ahead of the hero, clear of the ground it lies on.</summary>
[Collection("Engine")]
public sealed class FacingMarkerTests
{
    [Fact]
    public void The_facing_marker_lies_flat_ahead_of_the_hero_above_the_ground_and_the_trigger_discs()
    {
        using var host = BattleEntryHost.Running();
        host.Menu.Steps(30);
        var hero = CharacterMgr.MainPlayer!;
        var marker = hero.GetTowardIndicatorRoot()!;
        var part = marker.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Parts.Single();
        var toWorld = part.LocalMatrix * marker.LocalToWorldMatrix;
        var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) }
            .Select(c => Vector3.Transform(c, toWorld)).ToList();

        // The trigger discs are the highest ground dressing the hero walks over; the marker lies just above them.
        float discTop = new[] { "Trap Ambush", "Trap Guide", "Trap Warp" }
            .Max(n => SceneObject.Find(n)!.Transform.Find("Model")!.SceneObject.GetComponent<Renderer>()!.Bounds.Max.Y);
        float ground = hero.Position.Y;
        Assert.All(corners, c => Assert.InRange(c.Y - ground, discTop + 0.01f, discTop + 0.15f));
        Assert.InRange(corners.Max(c => c.Y) - corners.Min(c => c.Y), 0f, 1e-3f);
        var centre = (corners[0] + corners[2]) / 2f;
        var ahead = Vector3.Dot(centre - hero.Position, Vector3.Normalize(hero.Forward == Vector3.Zero ? hero.transform!.Forward : hero.Forward));
        Assert.InRange(ahead, 2.7f, 2.9f);
    }
}
