using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Engine.UI;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>
/// The battle display played from the main menu: the stick's knob under a drag, a skill's cooldown sweeping back
/// in, a damaged enemy's bar over its head, and a hit's number beside it.
/// </summary>
[Collection("Engine")]
public sealed class BattleHudWindowTests
{
    /// <summary>An aimed skill of the sample table (8 s cooldown).</summary>
    const int Skill = 20001;

    readonly WindowFixture _window;

    public BattleHudWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static void Save(ScreenImage shot, string name) =>
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName, name + ".png"));

    static Transform Root() => UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.Transform.Find("Root")!;

    static Vector2 Centre(Transform t)
    {
        var (min, max) = StartedGame.ScreenRect(t);
        return (min + max) / 2f;
    }

    static int Brightness(Color32 c) => c.R + c.G + c.B;

    static bool Red(Color32 c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;

    static bool Yellow(Color32 c) => c.R > 180 && c.G > 140 && c.B < 110;

    /// <summary>Screen points (lower-left pixels) along a horizontal filled image at fractions of its width.</summary>
    static Vector2 Along(Image fill, float fraction, Camera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        fill.RectTransform.GetWorldCorners(corners);
        var left = Vector3.Lerp(corners[0], corners[1], 0.5f);
        var right = Vector3.Lerp(corners[3], corners[2], 0.5f);
        var p = camera.WorldToScreenPoint(Vector3.Lerp(left, right, fraction));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A living enemy whose bar has arrived.</summary>
    static Enemy? BarredEnemy() => CharacterMgr.Instance!.GetAllEnemiesList()
        .FirstOrDefault(static e => !e.IsDead && e.GetChild<BloodBarComponent>()?.BloodBarGO is { ActiveInHierarchy: true });

    [Fact]
    public void The_panel_shows_the_dragged_knob_a_sweeping_cooldown_a_damaged_bar_over_its_enemy_and_a_number_beside_it()
    {
        using var log = new LogCapture();
        using var game = new StartedGame(_window);
        var host = game.Host;
        game.EnterFirstStage();
        Enemy? enemy = null;
        game.RunUntil(() => (enemy = BarredEnemy()) is not null, 40);
        // The battle camera follows that enemy from now on, so its bar stands in the middle of the picture.
        host.Run(() => CameraFollower.Instance!.SetTarget(enemy!.transform, true));

        // The hero takes the skill and casts it.
        host.Run(() =>
        {
            var skills = CharacterMgr.MainPlayer!.GetChild<SkillMgrComponent>()!;
            if (skills.GetSkillByOptOrder(OptOrder.Skill1) is not { HasSkill: true }) Assert.True(skills.SetSkill(Skill, 1));
            skills.ResetSkillCd(skills.GetSkillByOptOrder(OptOrder.Skill1)!.skillID);
        });
        host.StepFrames(150);

        // A drag on the stick from a point in the lower left.
        var press = new Vector2(420f, 300f);
        host.Backend.Injected.MoveMouse(press);
        host.Step();
        host.Backend.Injected.PressMouseButton(0);
        host.Step();
        host.Backend.Injected.MoveMouse(press + new Vector2(50f, 20f));
        host.StepFrames(3);

        // The enemy loses half its health and a critical hit's number floats up; then the picture.
        host.Run(() =>
        {
            enemy!.ChangeHP(-enemy.Attr[AttrHash.HPCur] * 0.5f);
            EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord, new DamageGroup { beHitter = enemy, totalDamage = 4321f, isCritical = true });
        });
        host.StepFrames(12);
        var shot = host.Screenshot();
        Save(shot, "battle-hud");
        var seen = host.Run(() =>
        {
            var root = Root();
            var knob = root.Find("UIJoystick/LightPoint")!;
            var button = root.Find("UISkillButton1")!.GetComponent<UIJoystickSkillButton>()!;
            var bar = enemy!.GetChild<BloodBarComponent>()!.BloodBarGO!.GetComponent<UIBloodBar>()!;
            var camera = Camera.Main!;
            float fill = bar.fillImage!.FillAmount;
            var word = root.Find("FloatWordMgr")!.SceneObject.GetComponentsInChildren<UIFloatCriticalWord>().Single(static w => w.floating);
            var head = camera.WorldToScreenPoint(bar.Transform.Position);
            return (Knob: Centre(knob), Mask: button.MaskIcon!, Fill: fill, Health: enemy.Attr[AttrHash.HPCur] / enemy.Attr[AttrHash.HPMax],
                Red: Along(bar.fillImage, fill * 0.4f, camera), Back: Along(bar.fillImage, fill + (1f - fill) * 0.6f, camera),
                Head: new Vector2(head.X, head.Y), Word: Centre(word.mText!.Transform), WordRect: StartedGame.ScreenRect(word.mText.Transform));
        });
        host.Backend.Injected.ReleaseMouseButton(0);
        host.Step();

        // The knob sits under the pointer, drawn in its pale face.
        var pointer = press + new Vector2(50f, 20f);
        Assert.True(Vector2.Distance(seen.Knob, pointer) < 3f, "knob at " + seen.Knob + ", pointer at " + pointer);
        var knobPixel = shot.GetPixel((int)seen.Knob.X, (int)seen.Knob.Y);
        Assert.True(Brightness(knobPixel) > 600 && knobPixel.B >= knobPixel.R - 5, "knob " + knobPixel);

        // The cooldown is partly back: the swept part of the icon is lit, the rest dark.
        float share = host.Run(() => seen.Mask.FillAmount);
        Assert.InRange(share, 0.15f, 0.85f);
        var (maskMin, maskMax) = host.Run(() => StartedGame.ScreenRect(seen.Mask.Transform));
        var centre = (maskMin + maskMax) / 2f;
        // Near the badge's rim, outside the skill's picture, where the icon is its plain colour.
        float radius = (maskMax.X - maskMin.X) * 0.38f;
        // Clockwise from the top: the middle of the swept part and the middle of the rest.
        Vector2 At(float turn) => centre + radius * new Vector2(MathF.Sin(turn * MathF.Tau), MathF.Cos(turn * MathF.Tau));
        var lit = shot.GetPixel((int)At(share / 2f).X, (int)At(share / 2f).Y);
        var dark = shot.GetPixel((int)At((1f + share) / 2f).X, (int)At((1f + share) / 2f).Y);
        Assert.True(Brightness(lit) > Brightness(dark) + 120, "lit " + lit + " dark " + dark);

        // The enemy's bar shows its health share in red over its head, the rest the dark back.
        Assert.Equal(seen.Health, seen.Fill, 2);
        Assert.InRange(seen.Fill, 0.1f, 0.6f);
        var red = shot.GetPixel((int)seen.Red.X, (int)seen.Red.Y);
        var back = shot.GetPixel((int)seen.Back.X, (int)seen.Back.Y);
        Assert.True(Red(red), "filled part " + red + " at " + seen.Red);
        Assert.False(Red(back), "empty part " + back + " at " + seen.Back);
        Assert.True(Brightness(back) < 400, "empty part " + back);

        // The number floats beside the enemy's bar, in the critical hit's yellow.
        Assert.True(Vector2.Distance(seen.Word, seen.Head) < 220f, "number at " + seen.Word + ", bar at " + seen.Head);
        int yellow = 0;
        for (int x = (int)seen.WordRect.Min.X; x < (int)seen.WordRect.Max.X; x++)
        {
            for (int y = (int)seen.WordRect.Min.Y; y < (int)seen.WordRect.Max.Y; y++)
            {
                if (Yellow(shot.GetPixel(x, y))) yellow++;
            }
        }
        Assert.True(yellow > 20, "yellow pixels of the number: " + yellow);
        Assert.Empty(log.Messages(LogType.Exception));
    }
}
