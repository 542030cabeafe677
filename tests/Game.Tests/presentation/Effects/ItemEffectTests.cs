/*
 * Creates dropped items through a BattleItemMgr in an EffectWorld and watches the effect that each
 * item's config row asks for. CreateItem starts the effect and keeps its id in effectPlayingID,
 * and DestroyItem stops it and sets that id back to zero. Each test gets a new world and item
 * manager from the field initializers, and Dispose takes them down in reverse.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Presentation.Effects;

/// <summary>A dropped item's effect: played on its view when it drops, stopped when the item goes.</summary>
public sealed class ItemEffectTests : IDisposable
{
    // Item 1 plays PlayEffect row 2 (the spark template following the view, half a metre up); item 2 has no effect.
    const string Items = """
        {"Data": {
          "1": {"ItemID": 1, "Path": "UI/Sprites/Items/ExpGem", "Tag": 1, "Scale": 0.5, "Type": 0, "CollectType": 1, "CollectDistance": 1.5, "CustomInt1": 0, "EffectID": 2},
          "2": {"ItemID": 2, "Path": "UI/Sprites/Items/ExpGem", "Tag": 1, "Scale": 0.5, "Type": 0, "CollectType": 1, "CollectDistance": 1.5, "CustomInt1": 0, "EffectID": 0}
        }}
        """;

    /// <summary>
    /// Initializers run in order, so the world has created the game loop before the constructor
    /// adds mItems to it.
    /// </summary>
    readonly EffectWorld mWorld = new(tables: static c => c.With("BattleItem", Items));
    readonly BattleItemMgr mItems = new();

    public ItemEffectTests()
    {
        GameLoop.AddChild(null, mItems);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, mItems);
        mWorld.Dispose();
    }

    [Fact]
    public void The_effect_follows_the_items_view_keeps_its_own_rotation_and_stops_with_the_item()
    {
        var item = mItems.CreateItem(new DropItem(1, 1, new Vector3(3f, 0f, 4f)))!;
        mWorld.RunUntil(() => mWorld.Mgr!.LoadingCount == 0);
        // Kept in a local because DestroyItem clears the item's own copy, and the last check still
        // has to look the effect up.
        int id = item.effectPlayingID;
        var effect = mWorld.Mgr!.GetPlayingEffect(id);
        Assert.NotNull(effect);
        var view = item.sceneObject!.Transform;
        Assert.Same(view, effect!.Transform.Parent);
        var arrived = effect.Transform.Rotation;
        // Row 2 lifts the effect by half a metre, so the test compares against this gap and not
        // against the view's own position.
        var apart = effect.Transform.Position - view.Position;

        view.Position += new Vector3(2f, 0f, -1f);
        mWorld.Frame();
        Assert.True(Vector3.Distance(view.Position + apart, effect.Transform.Position) < 1e-4f, "the effect at " + effect.Transform.Position + ", its item at " + view.Position);

        view.Rotation = Rotations.Euler(0f, 90f, 0f) * view.Rotation;
        mWorld.Frame();
        // The absolute value is taken because q and -q are the same rotation. Had the effect
        // turned 90 degrees with its item, the dot product would be about 0.707.
        Assert.True(MathF.Abs(Quaternion.Dot(arrived, effect.Transform.Rotation)) > 0.9999f, "the effect turned with its item");

        mItems.DestroyItem(item);
        mWorld.Frame();
        Assert.Equal(0, item.effectPlayingID);
        Assert.Null(mWorld.Mgr.GetPlayingEffect(id));
    }

    [Fact]
    public void An_item_without_an_effect_row_plays_nothing()
    {
        var item = mItems.CreateItem(new DropItem(2, 1, Vector3.Zero))!;
        mWorld.Frame();

        Assert.Equal(0, item.effectPlayingID);
        Assert.Equal(0, mWorld.Mgr!.GetPlayingEffectCount());
        mItems.DestroyItem(item);
    }
}
