/*
 * Checks how a bar is divided between health and shield, and which template path a character gets.
 */
namespace Game.Tests.BloodBar;

using Characters;

public sealed class BloodBarTests
{
    [Theory]
    [InlineData(50f, 100f, 30f, 0.5f, 0.8f)]
    [InlineData(90f, 100f, 30f, 0.75f, 1f)]
    [InlineData(90f, 100f, 0f, 0.9f, 0.9f)]
    [InlineData(90f, 100f, -5f, 0.9f, 0.9f)]
    public void HealthAndShieldShareTheBar(float hp, float max, float shield, float health, float shieldFill)
    {
        // The second share is the shield's own length, so the test adds both to get where the
        // shield ends. With 90 health and 30 shield of 100, the sum of 120 becomes the whole:
        // 90/120 = 0.75 and 30/120 = 0.25. A negative shield counts as none.
        UIBloodBar.GetShares(hp, max, shield, out float h, out float s);
        Assert.Equal(health, h, 5);
        Assert.Equal(shieldFill, h + s, 5);
    }

    [Fact]
    public void EachKindGetsItsTemplate()
    {
        using var world = new CharacterWorld();
        var pet = CharacterWorld.Make<Follower>(0f, 0f);
        pet.isPet = true;
        var own = CharacterWorld.Make<Follower>(0f, 0f, (int)CampType.Player);
        var foe = CharacterWorld.Make<Follower>(0f, 0f, (int)CampType.Enemy);

        Assert.Equal("UI/PlayerBloodBar", BloodBarComponent.GetTemplate(CharacterWorld.Make<Player>(0f, 0f)));
        Assert.Equal("UI/TowerBloodBar", BloodBarComponent.GetTemplate(CharacterWorld.Make<Tower>(0f, 0f)));
        Assert.Equal("UI/EliteBloodBar", BloodBarComponent.GetTemplate(CharacterWorld.Make<Enemy>(0f, 0f)));
        // The three followers differ only by the isPet flag and the camp.
        Assert.Equal("UI/PetBloodBar", BloodBarComponent.GetTemplate(pet));
        Assert.Equal("UI/FollowerBloodBar", BloodBarComponent.GetTemplate(own));
        Assert.Equal("UI/EnemyBloodBar", BloodBarComponent.GetTemplate(foe));
        // A null character falls back to the enemy template.
        Assert.Equal("UI/EnemyBloodBar", BloodBarComponent.GetTemplate(null));
    }
}
