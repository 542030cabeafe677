/*
 * Gives one character its health bar. Ctor requests a template chosen from the character's kind,
 * and the load is asynchronous, so both public fields stay null until OnBarArrived runs. That
 * callback hangs the instance under the view, sets a first fill, binds UIBloodBar and places the
 * bar by the character's config row. From then on UIBloodBar refreshes itself, and this component
 * only switches visibility.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A character's health bar: picks the template for its kind, hangs it under the view at the row's bar
/// height, and lets <see cref="UIBloodBar"/> follow the character.</summary>
public class BloodBarComponent : ICharacterComponent
{
    public const string BossBar = "UI/EnemyBloodBar";
    public const string EnemyBar = "UI/EliteBloodBar";
    public const string PlayerBar = "UI/PlayerBloodBar";
    public const string TowerBar = "UI/TowerBloodBar";
    public const string PetBar = "UI/PetBloodBar";
    public const string FollowerBar = "UI/FollowerBloodBar";
    const int BossType = 3;

    public SceneObject? BloodBarGO;
    public UIBloodBar? bloodBar;

    public override void Ctor()
    {
        base.Ctor();
        InitCreateBloodBar();
    }

    /// <summary>
    /// The template is picked when the request is made, so mCharacter must already be set. Order
    /// decides in GetTemplate: a pet in the player's camp gets PetBar because the isPet arm comes
    /// first, and an enemy without a row gets EnemyBar.
    /// </summary>
    public void InitCreateBloodBar() => AssetsMgr.Instance?.InstantiateAsync(GetTemplate(mCharacter), OnBarArrived);

    /// <summary>The bar template of a character's kind, the first match in kind order.</summary>
    public static string GetTemplate(ICharacter? character) => character switch
    {
        Enemy enemy => CharacterRows.Enemy(enemy.EnemyConfigID) is { EnemyType: BossType } ? BossBar : EnemyBar,
        Player => PlayerBar,
        Tower => TowerBar,
        Follower { isPet: true } => PetBar,
        Follower { CampType: (int)CampType.Player } => FollowerBar,
        _ => BossBar,
    };

    void OnBarArrived(SceneObject instance)
    {
        var character = mCharacter;
        // The character or its view may be gone by the time the load completes. Nothing else holds
        // the new instance then, so it is destroyed here instead of being left in the scene.
        if (character?.transform is not { } view || !Engine.Object.Alive(view))
        {
            Engine.Object.Destroy(instance);
            return;
        }
        BloodBarGO = instance;
        var camera = Camera.Main;
        instance.Transform.SetParent(view, false);
        // Shows the current health at once, since UIBloodBar only writes in its throttled Update.
        // 30 of 120 HP gives 0.25, and a maximum of 0 gives an empty bar instead of a division by
        // zero.
        if (instance.Transform.Find("Fill")?.SceneObject.GetComponent<Image>() is { } fill && character.Attr is { } attr)
            fill.FillAmount = attr[AttrHash.HPMax] > 0f ? attr[AttrHash.HPCur] / attr[AttrHash.HPMax] : 0f;
        bloodBar = instance.GetComponent<UIBloodBar>();
        bloodBar?.SetCharacter(character);
        instance.Transform.LocalPosition = BarOffset(character);
        if (character is Enemy enemy && bloodBar is not null)
        {
            bloodBar.SetEnemyLevel(enemy.Level);
            // An enemy without a row passes 0, a type for which SetEnemyIcon leaves both icons as
            // the template has them.
            bloodBar.SetEnemyIcon(CharacterRows.Enemy(enemy.EnemyConfigID)?.EnemyType ?? 0);
        }
        if (instance.GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = camera;
        instance.GetOrAddComponent<LookAtCamera>();
    }

    /// <summary>(0, HPHeight, HPDeepth) of the character's row.</summary>
    internal static Vector3 BarOffset(ICharacter character) => character switch
    {
        Enemy e when CharacterRows.Enemy(e.EnemyConfigID) is { } row => new Vector3(0f, row.HPHeight, row.HPDeepth),
        Follower f when CharacterRows.Follower(f.FollowerConfigID) is { } row => new Vector3(0f, row.HPHeight, row.HPDeepth),
        Player p when CharacterRows.Player(p.PlayerConfigID) is { } row => new Vector3(0f, row.HPHeight, row.HPDeepth),
        Tower t when CharacterRows.Tower(t.TowerConfigID) is { } row => new Vector3(0f, row.HPHeight, row.HPDeepth),
        _ => Vector3.Zero,
    };

    public void SetVisible(bool visible)
    {
        // Does nothing while the bar is still loading or once it has been destroyed.
        if (BloodBarGO is not null && Engine.Object.Alive(BloodBarGO)) BloodBarGO.SetActive(visible);
    }
}
