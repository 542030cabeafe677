/*
 * Calls the scene triggers' enter and exit handlers with the hero's own collider and checks the
 * widget that the trigger shows for it. Fired triggers are seen through a SceneEvent listener that
 * notes the event name with on or off. Widget places are compared with the trigger's world
 * position projected by the UI manager. A listener is removed in a finally block, so that a failed
 * assertion does not leave it registered.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

/// <summary>The meadow's scene triggers with their panels: the stay label over a timed trigger and the tap trigger's button.</summary>
public sealed class SceneWidgetTests
{
    /// <summary>
    /// The trigger is looked up by its scene name, so renaming the object in the stage breaks these
    /// tests.
    /// </summary>
    static SceneTrigger Trigger(string name) => SceneObject.Find(name)!.GetComponent<SceneTrigger>()!;

    /// <summary>
    /// The anchored position is directly comparable with the UI manager's WorldToScreenPoint, which
    /// the tests use as the expected place.
    /// </summary>
    static Vector2 Anchored(Component widget) => ((RectTransform)widget.Transform).AnchoredPosition;

    /// <summary>The hero's body collider, tagged for the triggers.</summary>
    static Collider HeroBody() => HudBattle.Hero.transform!.SceneObject.GetComponentsInChildren<Collider>(true)
        .First(static c => c.SceneObject.Tag == SceneTrigger.MainPlayerTag);

    /// <summary>The hero walks in: the physics world's entry event, which the trigger's own tests drive through real bodies.</summary>
    static void Enter(SceneTrigger trigger) => trigger.OnTriggerEnter(HeroBody());

    /// <summary>
    /// A trigger has to be left before it can be entered again, as the tap test does between its
    /// two entries.
    /// </summary>
    static void Leave(SceneTrigger trigger) => trigger.OnTriggerExit(HeroBody());

    [Fact]
    public void A_timed_trigger_shows_its_stay_label_over_itself_counting_seconds_and_hides_it_when_it_fires()
    {
        using var battle = new HudBattle();
        var trigger = Trigger("Trap Ambush");
        var events = new List<string>();
        // The delegate is kept in a variable because the same one must be handed to
        // RemoveListener.
        Action<string, bool, SceneTrigger?> record = (name, on, _) => events.Add(name + (on ? ":on" : ":off"));
        EventMgr.Instance.AddListener(EventDefine.SceneEvent, record);
        try
        {
            Enter(trigger);
            var status = trigger.sceneObejctStatus!;
            Assert.True(status.SceneObject.ActiveSelf);
            // The label reads elapsed over required whole seconds.
            Assert.Equal("0/2", status.text!.Text);
            var over = UIManager.Instance!.WorldToScreenPoint(trigger.Transform.Position);
            Assert.True(Vector2.Distance(over, Anchored(status)) < 0.5f, over + " against " + Anchored(status));

            // 66 frames take the stay just past its first second, well short of the two that fire
            // the trigger.
            battle.Frames(66);
            Assert.Equal("1/2", status.text.Text);

            battle.Entry.RunUntil(() => events.Contains("MeadowAmbush:on"), 120);
            battle.Step();
            Assert.False(status.SceneObject.ActiveSelf);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.SceneEvent, record);
        }
    }

    [Fact]
    public void The_stay_label_follows_its_trigger_on_screen_when_the_camera_moves()
    {
        using var battle = new HudBattle();
        var trigger = Trigger("Trap Ambush");
        Enter(trigger);
        var status = trigger.sceneObejctStatus!;
        battle.Frames(2);
        // Taken before the camera moves, as the reference that proves the label had to travel.
        var before = Anchored(status);

        // The camera rig follows a marker three metres across.
        var marker = new SceneObject("Marker");
        marker.Transform.Position = HudBattle.Hero.Position;
        CameraFollower.Instance!.SetTarget(marker.Transform, true);
        battle.Frames(5);
        marker.Transform.Position += new Vector3(3f, 0f, 0f);
        // The camera needs time to catch up with the marker; the expected point is read only
        // afterwards.
        battle.Frames(90);
        var over = UIManager.Instance!.WorldToScreenPoint(trigger.Transform.Position);
        // One more frame lets the label be placed from the camera position just measured.
        battle.Step();

        // Without this check a label that never moves would pass whenever the camera stood still.
        Assert.True(Vector2.Distance(before, over) > 10f, before + " then " + over);
        Assert.True(Vector2.Distance(over, Anchored(status)) < 0.5f, over + " against " + Anchored(status));
    }

    [Fact]
    public void A_tap_trigger_shows_its_button_whose_press_fires_it_and_hides_it_and_leaving_hides_it_too()
    {
        using var battle = new HudBattle();
        var trigger = Trigger("Trap Warp");
        var events = new List<string>();
        Action<string, bool, SceneTrigger?> record = (name, on, _) => events.Add(name + (on ? ":on" : ":off"));
        EventMgr.Instance.AddListener(EventDefine.SceneEvent, record);
        try
        {
            Enter(trigger);
            var button = trigger.sceneButton!;
            Assert.Same(trigger, button.bindTrigger);
            // Entering alone fires nothing; the event waits for the button.
            Assert.Empty(events);

            // The press goes through the event system at the button's screen point, so the button
            // must really be hit there.
            battle.Press(HudBattle.ScreenPoint(button.Transform));
            battle.Release();
            Assert.Contains("MeadowWarp:on", events);
            Assert.False(button.SceneObject.ActiveSelf);

            // Shown again on the next entry once the cooldown is over; leaving hides it.
            Leave(trigger);
            // The warp has just fired, so the second entry waits until its cooldown is over.
            battle.Entry.RunUntil(() => !trigger.IsInCooldown(), 600);
            Enter(trigger);
            Assert.True(button.SceneObject.ActiveSelf);
            // The trigger keeps its button and shows it again instead of making another.
            Assert.Same(button, trigger.sceneButton);
            Leave(trigger);
            Assert.False(button.SceneObject.ActiveSelf);
        }
        finally
        {
            EventMgr.Instance.RemoveListener(EventDefine.SceneEvent, record);
        }
    }
}
