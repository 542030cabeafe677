/*
 * Puts a BattleItemMgr and a hero into a RefereeWorld whose item table is written here, then moves
 * the items by hand. Drop creates an item through the manager, and Frames calls UpdateView on each
 * item, which is where touching, flying and collecting are decided. Results show in the item's own
 * state, in the manager's list and in the experience held by world.Logic. Only the icon test
 * starts the asset manager, and it must shut it down again itself. Battle attributes and the
 * character registry are shared state, so Dispose resets both.
 */
using System.Numerics;

namespace Game.Tests.Battle.Items;

using Referee;

/// <summary>Dropped items on a running referee: placement, the range query, touch and fly collection.</summary>
public sealed class BattleItemTests : IDisposable
{
    /// <summary>
    /// Only the ID, the type and the way of collecting vary. The collect distance of 1.5 is the
    /// limit that the touch test approaches from both sides with 1.4 and 1.6.
    /// </summary>
    static string Item(int id, int type, int collect) =>
        $"\"{id}\": {{\"ItemID\": {id}, \"Path\": \"UI/Sprites/Items/ExpGem\", \"Tag\": 1, \"Scale\": 0.5, \"Type\": {type}, " +
        $"\"CollectType\": {collect}, \"CollectDistance\": 1.5, \"CustomInt1\": 1, \"EffectID\": 0}}";

    // 1 flies to its collector, 2 waits to be touched; both are experience. 3 is touched and has no icon.
    static readonly string Items = "{\"Data\": {" + string.Join(", ", Item(1, 0, 1), Item(2, 0, 2),
        Item(3, 0, 2).Replace("Items/ExpGem", "Items/NoSuchIcon")) + "}}";

    /// <summary>
    /// Field initialisers run from top to bottom, so the world exists before the item manager is
    /// built and before the constructor asks for the game tree.
    /// </summary>
    readonly RefereeWorld world = new(static c => c.With("BattleItem", Items));
    readonly CharacterMgr characters;
    readonly BattleItemMgr items = new();
    readonly Player hero;

    public BattleItemTests()
    {
        // Clears any registry left from before, so the new one starts without foreign characters.
        CharacterMgr.ResetForTests();
        characters = new CharacterMgr();
        GameLoop.GetGameTree()!.AddChild(characters);
        GameLoop.GetGameTree()!.AddChild(items);
        hero = Characters.CharacterWorld.Make<Player>(0f, 0f);
        hero.IsSelfPlayer = true;
        hero.Height = 2f;
        characters.CreateCharacter(hero);
        world.Running();
    }

    public void Dispose()
    {
        // The pick-up range set by some tests is stored in the battle data and would otherwise
        // carry over to the next test. It is cleared while the world still exists.
        STBattle.GetCurBattleData().ClearBattleAttr();
        CharacterMgr.ResetForTests();
        world.Dispose();
    }

    /// <summary>
    /// The height comes last and defaults to the ground. The result is taken as non-null, so a
    /// missing row has to be tested through CreateItem directly.
    /// </summary>
    BattleItem Drop(int itemID, float x, float z, float y = 0f) => items.CreateItem(new DropItem(itemID, 1, new Vector3(x, y, z)))!;

    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Works on a copy, since a collected item leaves the manager while the loop is still
            // running.
            foreach (var item in items.GetAllItems().ToList()) item.UpdateView(GameLoop.LogicDeltaTime);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 5f, 5f)]
    public void Drops_lie_at_item_height_within_the_jitter_of_the_drop_point(float x, float y, float z)
    {
        // The offset differs from drop to drop, so twenty drops test the bounds better than one.
        // In the second case the drop height of 5 must give way to the fixed item height.
        for (int i = 0; i < 20; i++)
        {
            var item = Drop(1, x + 10f, z + 10f, y);
            Assert.Equal(BattleItemMgr.ItemHeight, item.Position.Y);
            Assert.InRange(item.Position.X - (x + 10f), -BattleItemMgr.DropJitter, BattleItemMgr.DropJitter);
            Assert.InRange(item.Position.Z - (z + 10f), -BattleItemMgr.DropJitter, BattleItemMgr.DropJitter);
        }
    }

    [Fact]
    public void A_drop_without_an_item_row_logs_and_creates_nothing()
    {
        Assert.Null(items.CreateItem(new DropItem(99, 1, Vector3.Zero)));
        Assert.Contains(BattleItemMgr.NoRowError + "99", world.Config.Errors);
        Assert.Empty(items.GetAllItems());
    }

    [Fact]
    public void The_range_query_answers_the_newest_item_strictly_inside_the_ground_distance()
    {
        var near = Drop(2, 10f, 10f);
        var newer = Drop(2, 12f, 10f);
        // Exact positions replace the jittered ones, because the query is tested right at its
        // limit.
        near.Position = new Vector3(10f, BattleItemMgr.ItemHeight, 10f);
        newer.Position = new Vector3(12f, BattleItemMgr.ItemHeight, 10f);
        var probe = new Vector3(10f, 7f, 10f);

        // The probe is 0 from the near item and 2 from the newer one on the ground; its height of
        // 7 must not count. A range of 2 still excludes the newer item, 2.01 includes both and the
        // newer wins, and 0 excludes even the item at distance 0.
        Assert.Same(near, items.GetAllItemInRange(probe, 1f));
        Assert.Same(near, items.GetAllItemInRange(probe, 2f));
        Assert.Same(newer, items.GetAllItemInRange(probe, 2.01f));
        Assert.Null(items.GetAllItemInRange(probe, 0f));
        Assert.Equal([newer, near], items.GetAllItems());
    }

    [Theory]
    [InlineData(1.4f, 0f, true)]
    [InlineData(1.4f, 6f, true)]
    [InlineData(1.6f, 0f, false)]
    public void A_touch_item_is_collected_within_its_ground_distance_whatever_the_height(float distance, float heroHeight, bool collected)
    {
        var item = Drop(2, 10f, 10f);
        // Measured from where the item really landed, so the jitter cannot blur the distance.
        hero.Position = item.Position with { Y = heroHeight } + new Vector3(distance, 0f, 0f);

        Frames(1);

        Assert.Equal(collected, item.IsDead);
        Assert.Equal(collected ? 1 : 0, world.Logic.mPlayerExp);
        Assert.Equal(collected ? 0 : 1, items.GetAllItems().Count);
    }

    [Fact]
    public void A_flying_item_first_bounces_away_from_the_hero_then_accelerates_into_it()
    {
        STBattle.GetCurBattleData().SetBattleAttr(BattleItem.PickUpRangeKey, 6.0, false);
        var item = Drop(1, 4f, 0f);
        var start = item.Position;
        float farthest = 0f;
        int frames = 0;
        // The limit of 300 frames turns an item that never arrives into a failed assertion instead
        // of an endless loop.
        while (!item.IsDead && frames < 300)
        {
            Frames(1);
            frames++;
            farthest = MathF.Max(farthest, item.Position.X - start.X);
        }

        Assert.True(item.IsDead);
        // The bounce leaves along the ground part of the direction from the hero's centre, until within the collect distance.
        var away = Vector3.Normalize(start - hero.CenterPosition);
        // The bounce follows a direction that also has a vertical part, so only its X share shows
        // in the measured drift. The collect distance is compared as a square, hence the root: the
        // bounce may end that much short of its goal.
        float bounce = item.bounceBackDistance * away.X;
        Assert.InRange(farthest, bounce - MathF.Sqrt(GlobalDefine.ItemCollectDistance), bounce + 1e-3f);
        Assert.Equal(1, world.Logic.mPlayerExp);
        Assert.Empty(items.GetAllItems());
    }

    [Fact]
    public void A_flying_item_out_of_range_waits_and_the_pet_collects_it_only_when_the_hero_cannot()
    {
        STBattle.GetCurBattleData().SetBattleAttr(BattleItem.PickUpRangeKey, 3.0, false);
        var item = Drop(1, 20f, 0f);
        // The item lies about 20 from the hero, far outside the range of 3, so five frames must
        // leave it where it is.
        Frames(5);
        Assert.Equal(ItemState.Dropping, item.ItemState);

        var pet = Characters.CharacterWorld.Make<Follower>(item.Position.X + 1f, item.Position.Z);
        characters.CreateCharacter(pet);
        items.pickUpPet = pet;
        Frames(1);
        Assert.True(item.isPetPickUp);

        // The hero now stands about 1 from the second item, inside the range of 3, so the hero
        // takes it although a pick-up pet is set.
        hero.Position = item.Position + new Vector3(-2f, 0f, 0f);
        var second = Drop(1, hero.Position.X, hero.Position.Z + 1f);
        Frames(1);
        Assert.False(second.isPetPickUp);
        Assert.Equal(ItemState.Collecting, second.ItemState);
    }

    /// <summary>The asset manager over the repository's loose content, started and ready.</summary>
    void StartAssets()
    {
        // The content root is set before the manager is created, and the play mode before its
        // set-up begins. The set-up advances with the frames pumped below, and the last check is
        // needed because a failed task also counts as completed.
        AssetsMgr.LooseContentRoot = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content");
        AssetsMgr.Create();
        AssetsMgr.Instance!.PlayMode = AssetPlayMode.EditorSimulate;
        var init = AssetsMgr.Instance.InitAssetsSetting();
        for (int i = 0; i < 2000 && !init.IsCompleted; i++) world.Lua.Frame(0f);
        Assert.True(init.IsCompletedSuccessfully);
    }

    static Engine.SpriteRenderer Icon(BattleItem item) =>
        item.transform!.Find(BattleItemMgr.SpriteChildName)!.SceneObject.GetComponent<Engine.SpriteRenderer>()!;

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void An_item_shows_its_icon_and_one_without_an_icon_logs_and_is_still_collected(int itemID, bool hasIcon)
    {
        try
        {
            StartAssets();
            var item = Drop(itemID, 10f, 10f);
            // Stops at either outcome, a sprite or the logged error, and gives up after 200 frames
            // so that the assertions report the failure.
            for (int i = 0; i < 200 && Icon(item).Sprite is null && !world.Config.Errors.Contains(BattleItemMgr.NoSpriteError); i++)
                world.Lua.Frame(0f);

            Assert.Equal(hasIcon, Icon(item).Sprite is not null);
            Assert.Equal(hasIcon ? 0 : 1, world.Config.Errors.Count(e => e == BattleItemMgr.NoSpriteError));

            // Both items wait to be touched, so the hero is placed right on the item; a missing
            // icon must not stop the collection.
            hero.Position = item.Position with { Y = 0f };
            Frames(1);
            Assert.True(item.IsDead);
            Assert.Equal(1, world.Logic.mPlayerExp);
        }
        finally
        {
            // Runs even after a failed assertion, because the asset system is reached through
            // static members and would outlast this test.
            Platform.Assets.AssetPackageSystem.Destroy();
            AssetsMgr.ResetForTests();
        }
    }
}
