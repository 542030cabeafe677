using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Engine.UI;
using Velmora.Tests.StartUp;
using Xunit.Abstractions;
using static Velmora.Tests.Window.FieldMeasure;

namespace Velmora.Tests.Window;

/// <summary>
/// The battle field as a new player sees it in a 1280 x 720 window: at the start the base in view, characters tall
/// enough to tell apart, signs and tags that can be read; in a crowded wave the crystal's bar over every enemy bar
/// and hit numbers apart; at the field's corner the hero clear of the controls and the field's edge dressed.
/// The pictures go to the screenshots folder as battle-field-start, battle-field-tip, battle-field-crowded and
/// battle-field-corner.
/// </summary>
[Collection("Engine")]
public sealed class BattleFieldWindowTests
{
    const int MinCharacterPixels = 48;
    const int MinGlyphPixels = 14;
    const int CrowdSize = 10;
    static readonly string[] Triggers = ["Trap Ambush", "Trap Guide", "Trap Warp"];

    /// <summary>The views of every kind of character that walks the field besides the hero and the towers.</summary>
    static readonly string[] Walkers =
    [
        "Characters/Enemy/Goblin", "Characters/Enemy/Wisp", "Characters/Enemy/OrcBrute", "Characters/Enemy/GoblinKing",
        "Characters/Follower/Wolf", "Characters/Follower/SpiritArcher", "Characters/Pet/EmberFox",
    ];

    readonly WindowFixture _window;
    readonly ITestOutputHelper _output;

    public BattleFieldWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    static bool Blue(Color32 c) => c.B > c.R + 60 && c.B > 150;

    static void AtWindowSize(WindowHost host) => Assert.Equal((1280, 720), host.Run(static () => (Screen.Width, Screen.Height)));

    /// <summary>Living enemies whose bar has arrived and whose model lies wholly inside the picture.</summary>
    static List<Enemy> EnemiesInView() => CharacterMgr.Instance!.GetAllEnemiesList()
        .Where(static e => !e.IsDead && e.GetChild<BloodBarComponent>()?.BloodBarGO is { ActiveInHierarchy: true } && Model(e) is not null)
        .Where(static e =>
        {
            var (min, max) = ModelScreenBox(e);
            return min.X >= 0f && min.Y >= 0f && max.X < Screen.Width && max.Y < Screen.Height;
        }).ToList();

    static Transform Tag(Enemy enemy) => enemy.GetChild<BloodBarComponent>()!.BloodBarGO!.Transform.Find("Level")!;

    [Fact]
    public void The_battle_opens_on_the_base_with_its_characters_tall_its_signs_and_tower_bars_in_sight_and_a_tip_on_one_line()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        var host = game.Host;
        game.EnterFirstStage();
        AtWindowSize(host);
        host.StepFrames(20);
        var shot = host.Screenshot(0f);
        Save(shot, "battle-field-start");

        // The hero, the crystal and both towers stand wholly in the picture, each taller than the least a player can tell apart.
        var standing = host.Run(static () => CharacterMgr.Instance!.GetAllTowersList().Cast<ICharacter>().Prepend(CharacterMgr.MainPlayer!).ToList());
        Assert.Equal(4, standing.Count);
        foreach (var character in standing)
        {
            var (min, max) = host.Run(() => ModelScreenBox(character));
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= 1280f && max.Y <= 720f, character.GetType().Name + " reaches out of the picture: " + min + " to " + max);
            int height = SilhouetteHeight(host, character);
            _output.WriteLine(character.GetType().Name + " " + character.GetConfigID() + ": " + height + " px tall");
            Assert.True(height >= MinCharacterPixels, character.GetType().Name + " is " + height + " px tall");
        }

        // Every other kind of character, set down in view facing the camera and then side on (the lower outline
        // for a four-legged one), stands as tall as well.
        var spot = new Vector3(-3.5f, 0f, -11.2f);
        foreach (var location in Walkers)
        {
            foreach (float yaw in new[] { 0f, 90f })
            {
                var view = host.Run(() => AssetsMgr.Instance!.InstantiateSync(location, spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f))!);
                host.StepFrames(2);
                int height = SilhouetteHeight(host, host.Run(() => view.Transform.Find("Rep")!.SceneObject));
                host.Run(() => Engine.Object.Destroy(view));
                _output.WriteLine(location + " at " + yaw + " degrees: " + height + " px tall");
                Assert.True(height >= MinCharacterPixels, location + " at " + yaw + " degrees is " + height + " px tall");
            }
        }
        host.StepFrames(1);

        // Each trigger's sign reads at a glance.
        foreach (var name in Triggers)
        {
            var label = host.Run(() => SceneObject.Find(name)!.Transform.Find("Sign/Label")!.SceneObject.GetComponent<RichText>()!);
            int glyph = LetterHeight(host, label);
            _output.WriteLine(name + " sign: letters " + glyph + " px");
            Assert.InRange(glyph, MinGlyphPixels, 40);
        }

        // The towers' bars stand above their towers, not inside them: the middle of each shows its blue fill.
        var bars = host.Run(static () => CharacterMgr.Instance!.GetAllTowersList()
            .Select(static t => t.GetChild<BloodBarComponent>()!.BloodBarGO!.GetComponent<UIBloodBar>()!.fillImage!.Transform).ToList());
        foreach (var bar in bars)
        {
            var rect = UIRect(host, bar);
            var middle = shot.GetPixel((rect.MinX + rect.MaxX) / 2 - 4, (rect.MinY + rect.MaxY) / 2);
            Assert.True(Blue(middle), "a tower bar shows " + middle + " at " + rect);
        }

        // The hero steps on the warp circle: its tip reads on one line.
        var warp = host.Run(static () => SceneObject.Find("Trap Warp")!.Transform.Position);
        for (int i = 0; i < 20 && host.Run(static () => UIManager.Instance!.IsUIShow(UICommonTipsPanel.PanelName)) is false; i++)
        {
            host.Run(() => CharacterMgr.MainPlayer!.SetPosition(warp));
            host.StepFrames(5);
        }
        host.StepFrames(30);
        Save(host.Screenshot(0f), "battle-field-tip");
        var tip = host.Run(static () => UIManager.Instance!.FindUIByName(UICommonTipsPanel.PanelName)!.GetComponent<UICommonTipsPanel>()!.showText!);
        Assert.StartsWith("Warp circle:", host.Run(() => tip.Text), StringComparison.Ordinal);
        int line = LetterHeight(host, tip);
        _output.WriteLine("tip: letters " + line + " px");
        Assert.InRange(line, MinGlyphPixels, 40);
        Assert.Empty(log.Messages(LogType.Exception));
    }

    [Fact]
    public void In_a_crowded_wave_enemies_stand_tall_their_tags_read_the_crystals_bar_stays_on_top_and_numbers_stand_apart()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        var host = game.Host;
        game.EnterFirstStage();
        AtWindowSize(host);
        // The developer overlay (frame counter, switches) is not part of what a player sees of the field.
        host.Run(static () => SceneObject.Find("SimplePerformance")?.SetActive(false));
        // The towers and the pet hold fire, so the wave crowds the field.
        host.Run(static () =>
        {
            foreach (var tower in CharacterMgr.Instance!.GetAllTowersList()) tower.GetChild<TowerAIComponent>()?.SetEnableAI(false);
            BattleLogic.Instance!.playerPet?.GetChild<FollowerAIComponent>()?.SetEnableAI(false);
        });
        // The wave gathers in frames of 1/20 s (a slow phone's): only the crowd it makes is looked at, and each frame drawn costs.
        for (int i = 0; i < 60 && host.Run(static () => EnemiesInView().Count) < CrowdSize; i++) host.StepFrames(20, 1f / 20f);
        var crowd = host.Run(EnemiesInView);
        Assert.True(crowd.Count >= CrowdSize, crowd.Count + " enemies in view");

        // One enemy's bar, half empty, stands nearer the camera than the crystal's and over it on the screen:
        // drawn by distance alone it would cover the crystal's.
        var (crystalFill, probe) = host.Run(() =>
        {
            var crystal = CharacterMgr.Instance!.GetAllTowersList().Single(static t => t.IsCrystal);
            var crystalBar = crystal.GetChild<BloodBarComponent>()!.BloodBarGO!;
            var enemy = crowd[0];
            enemy.Attr.SetAttr(AttrHash.HPCur, enemy.Attr[AttrHash.HPMax] * 0.5f);
            var holder = new SceneObject("Nearer");
            holder.Transform.Position = crystalBar.Transform.Position - Camera.Main!.Transform.Forward * 1.5f;
            var bar = enemy.GetChild<BloodBarComponent>()!.BloodBarGO!.Transform;
            bar.SetParent(holder.Transform, false);
            bar.LocalPosition = Vector3.Zero;
            return (crystalBar.GetComponent<UIBloodBar>()!.fillImage!.Transform, enemy);
        });

        // Three hits on one enemy in the same frame, one on the hero.
        host.Run(() =>
        {
            foreach (int amount in new[] { 125, 55, 7 })
                EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord, new DamageGroup { beHitter = crowd[1], totalDamage = amount });
            EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord, new DamageGroup { beHitter = CharacterMgr.MainPlayer, totalDamage = 88f });
            // A tower is hit: the red edges, the base icon and the tip show. The crowd may have hit a tower already, and
            // that warning may be in its last second (risen off screen, about to hide): start this one afresh.
            var warning = UIPlayWarning.Instance!;
            warning.curTime = 0f;
            warning.CDOver = true;
            warning.Transform.Position = warning.originalPos;
            warning.showWaringEffect(CharacterMgr.Instance!.GetAllTowersList().First(static t => !t.IsCrystal));
        });
        host.StepFrames(3);
        var shot = host.Screenshot(0f);
        Save(shot, "battle-field-crowded");

        // Every kind of enemy in view stands tall (the tallest of each kind: others may hide parts of one).
        var kinds = crowd.GroupBy(static e => e.EnemyConfigID).ToList();
        foreach (var kind in kinds)
        {
            int tallest = kind.Take(3).Max(e => SilhouetteHeight(host, e));
            _output.WriteLine("enemy " + kind.Key + ": " + tallest + " px tall");
            Assert.True(tallest >= MinCharacterPixels, "enemy " + kind.Key + " is " + tallest + " px tall");
        }

        var words = host.Run(() => UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.GetComponentsInChildren<UIFloatWord>()
            .Where(static w => w.floating).Select(static w => (w.mText!.Text, Rect: StartedGame.ScreenRect(w.mText.Transform), Label: w.mText)).ToList());
        // The level tags read: letters at least 14 px tall (the tallest of a few: others may hide parts of one).
        int tag = crowd.Where(e => e != probe).Take(4).Max(e => LetterHeight(host, host.Run(() => Tag(e).SceneObject.GetComponent<RichText>()!)));
        _output.WriteLine("level tags: letters " + tag + " px");
        Assert.InRange(tag, MinGlyphPixels, 40);

        // The warning's icon sits in the top row beside the status line, clear of every sign and control.
        var (icon, clear) = host.Run(static () =>
        {
            var warning = UIPlayWarning.Instance!;
            var root = UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.Transform;
            var others = Triggers.Select(n => (n, SceneObject.Find(n)!.Transform.Find("Sign")!))
                .Concat(new[] { "Root/UIGameStatus", "PauseButton" }.Select(n => (n, root.Find(n)!)))
                .Select(static o => (o.n, Rect: PixelRect.Of(StartedGame.ScreenRect(o.Item2), 1280, 720))).ToList();
            return (PixelRect.Of(StartedGame.ScreenRect(warning.Transform.Find("Icon")!), 1280, 720), others);
        });
        Assert.True(host.Run(static () => UIPlayWarning.Instance!.SceneObject.ActiveInHierarchy));
        Assert.All(clear, c => Assert.False(c.Rect.Overlaps(icon), "the warning icon " + icon + " covers " + c.n + " " + c.Rect));

        // The crystal's bar is drawn over the nearer enemy bar: its fill shows where the enemy's red would be.
        var fill = UIRect(host, crystalFill);
        var under = shot.GetPixel(fill.MinX + (fill.MaxX - fill.MinX) / 4, (fill.MinY + fill.MaxY) / 2);
        Assert.True(Blue(under), "the crystal's bar shows " + under);

        // The three numbers over one enemy stand a line apart; the hero's number reads at least 14 px tall.
        var overEnemy = words.Where(static w => w.Text is "125" or "55" or "7").Select(static w => (w.Rect.Min.Y + w.Rect.Max.Y) / 2f).Order().ToList();
        Assert.Equal(3, overEnemy.Count);
        var heroNumber = words.Single(static w => w.Text == "88").Label;
        for (int i = 1; i < overEnemy.Count; i++) Assert.True(overEnemy[i] - overEnemy[i - 1] >= 20f, "numbers at " + string.Join(", ", overEnemy));
        int digits = LetterHeight(host, heroNumber);
        _output.WriteLine("hit number: digits " + digits + " px");
        Assert.InRange(digits, MinGlyphPixels, 40);
        Assert.Empty(log.Messages(LogType.Exception));
    }

    [Fact]
    public void At_the_fields_far_corner_the_hero_stays_clear_of_the_controls_and_no_unfinished_edge_shows()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        var host = game.Host;
        game.EnterFirstStage();
        AtWindowSize(host);
        // The hero goes to the corner under the attack buttons, the far right of the near edge (placed again
        // until the stage's own start-up placing is over), and the camera settles.
        var corner = new Vector3(13.4f, 0f, -23.4f);
        for (int i = 0; i < 20 && host.Run(() => Vector3.Distance(CharacterMgr.MainPlayer!.Position, corner)) > 0.5f; i++)
        {
            host.Run(() => CharacterMgr.MainPlayer!.SetPosition(corner));
            host.StepFrames(10);
        }
        host.StepFrames(120);
        Assert.True(host.Run(() => Vector3.Distance(CharacterMgr.MainPlayer!.Position, corner)) < 0.5f, "the hero did not stay in the corner");
        var shot = host.Screenshot(0f);
        Save(shot, "battle-field-corner");

        var hero = host.Run(static () => PixelRect.Of(ModelScreenBox(CharacterMgr.MainPlayer!), 1280, 720));
        var controls = host.Run(static () =>
        {
            var root = UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.Transform.Find("Root")!;
            return new[] { "UIJoystick/Wheel", "UIAttackButton", "UIChargeButton", "UIJumpButton", "UISkillButton1", "UISkillButton2", "UISkillButton3", "UIGameStatus" }
                .Select(n => (n, Rect: PixelRect.Of(StartedGame.ScreenRect(root.Find(n)!), 1280, 720))).ToList();
        });
        Assert.All(controls, c => Assert.False(c.Rect.Overlaps(hero), c.n + " " + c.Rect + " covers the hero at " + hero));

        // Past the field's edge the meadow goes on: nowhere does the camera's bare background show.
        var sky = new Color32(0x87, 0xB8, 0xE6, 0xFF);
        int bare = 0;
        for (int y = 0; y < 720; y += 2)
        {
            for (int x = 0; x < 1280; x += 2)
            {
                var c = shot.GetPixel(x, y);
                if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) < 24) bare++;
            }
        }
        Assert.True(bare < 40, bare + " sampled pixels show the bare background");
        Assert.Empty(log.Messages(LogType.Exception));
    }
}
