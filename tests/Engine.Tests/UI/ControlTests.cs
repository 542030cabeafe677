/*
 * Drives toggles, sliders, input fields and dropdowns with simulated mouse and keyboard input,
 * then checks their values, events and visible parts. The constructor puts an event system and an
 * overlay canvas on a fresh host, and each test builds its control under that canvas. Input goes
 * to the host's backend and reaches the controls when Step runs a frame, so a test has to step
 * between an input and the assertion on it. Positions are offsets from the screen centre, with y
 * pointing up.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the current
/// host is a static that they would otherwise share.
/// </summary>
[Collection("Engine")]
public sealed class ControlTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the event
    /// system and the canvas are made.
    /// </summary>
    readonly TestHost _host = TestHost.Create();
    readonly EventSystem _system;
    readonly Canvas _canvas;

    public ControlTests()
    {
        _system = UI.EventSystem();
        _canvas = UI.OverlayCanvas();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds an Image so that the rectangle has a graphic for the pointer to hit; the bare UI.Box
    /// used for labels has none of its own.
    /// </summary>
    RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = UI.Box(name, parent, new Vector2(x, y), new Vector2(w, h));
        UI.Add<Image>(rect);
        return rect;
    }

    /// <summary>
    /// Press and release each get their own frame, so the controls see a button go down and later
    /// come up. The mouse moves first, so the press already lands on the target.
    /// </summary>
    void Click(float x, float y)
    {
        _host.Backend.MoveMouse(UI.Screen(x, y));
        _host.Backend.PressMouseButton(0);
        _host.Step();
        _host.Backend.ReleaseMouseButton(0);
        _host.Step();
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_mark_and_reports_the_new_state()
    {
        var rect = Box("Toggle", _canvas.RectTransform, 0, 0, 50, 50);
        var toggle = UI.Add<Toggle>(rect);
        var mark = UI.Add<Image>(Box("Mark", rect, 0, 0, 20, 20));
        // The mark covers the centre, where the test clicks; without this it would be the topmost
        // thing under the pointer instead of the toggle's own image.
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        Click(0, 0);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        Click(0, 0);
        // The two clicks leave the toggle off. This call turns it on silently, and the assignment
        // after it changes nothing, so neither adds to states, yet the mark must show again.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;

        Assert.Equal([true, false], states);
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void A_slider_takes_its_value_from_the_pointer_and_moves_its_fill_and_handle()
    {
        var rect = Box("Slider", _canvas.RectTransform, 0, 0, 400, 20);
        var fill = UI.Rect("Fill", rect, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = UI.Rect("Handle", rect, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 0));
        var slider = UI.Add<Slider>(rect);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        _host.Backend.MoveMouse(UI.Screen(-100, 0));
        _host.Backend.PressMouseButton(0);
        _host.Step();
        // The slider spans -200 to 200, so a press at -100 is a quarter of the way along: 0.25 *
        // 10 = 2.5. The fill is then a quarter of 400 wide, and the handle sits under the pointer,
        // 960 being the screen's centre in x.
        Assert.Equal(2.5f, slider.Value, 4);
        Assert.Equal(100f, fill.Size.X, 3);
        Assert.Equal(-100f, handle.Position.X - 960f, 3);

        // The button is still down, so this is a drag. It goes 100 units past the right end, and
        // the value stops at MaxValue.
        _host.Backend.MoveMouse(UI.Screen(300, 0));
        _host.Step();
        Assert.Equal(10f, slider.Value);
        _host.Backend.ReleaseMouseButton(0);
        _host.Step();

        // With whole numbers 3.6 is rounded to 4 and reported. The silent -5 is clamped to
        // MinValue, so 0 is the value but is missing from the reported list.
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        slider.SetValueWithoutNotify(-5f);
        Assert.Equal(0f, slider.Value);
        Assert.Equal([2.5f, 10f, 4f], values);
    }

    [Fact]
    public void An_input_field_takes_typed_characters_while_selected_through_its_validator()
    {
        var rect = Box("Input", _canvas.RectTransform, 0, 0, 300, 40);
        var field = UI.Add<RichInputField>(rect);
        var label = UI.Add<RichText>(UI.Box("Text", rect, Vector2.Zero, new Vector2(300, 40)));
        var placeholder = UI.Add<Text>(UI.Box("Placeholder", rect, Vector2.Zero, new Vector2(300, 40)));
        label.RaycastTarget = placeholder.RaycastTarget = false;
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CharacterLimit = 6;
        // A returned '\0' drops the character; anything else is what gets inserted.
        field.OnValidateInput = (text, index, c) => char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Nothing is selected yet, so this text has to be lost and not held back until the field
        // gains focus.
        _host.Backend.TypeText("ignored");
        _host.Step();
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);

        Click(0, 0);
        Assert.True(field.IsFocused);
        // The 1 is dropped by the validator and does not count towards the limit of 6, so A to F
        // fit and g and h are cut.
        _host.Backend.TypeText("ab1cdefgh");
        _host.Step();
        Assert.Equal("ABCDEF", field.Text);
        Assert.Equal("ABCDEF", label.Text);
        Assert.False(placeholder.Enabled);

        _host.Backend.PressKey(KeyCode.Backspace);
        _host.Step();
        _host.Backend.ReleaseKey(KeyCode.Backspace);
        _host.Backend.PressKey(KeyCode.Enter);
        _host.Step();

        Assert.Equal("ABCDE", field.Text);
        // Enter both submits and clears the selection, but the end of the edit is reported just
        // once.
        Assert.Equal(["ABCDE"], ended);
        Assert.False(field.IsFocused);
        Assert.Null(_system.CurrentSelectedObject);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        var rect = Box("Input", _canvas.RectTransform, 0, 0, 300, 40);
        var field = UI.Add<InputField>(rect);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Click(0, 0);
        _host.Backend.TypeText("hi");
        _host.Step();
        // The field reaches only 150 units right and 20 up from the centre, so this click hits
        // nothing and takes the selection away.
        Click(500, 300);

        Assert.Equal(["hi"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_dropdown_opens_a_list_of_its_options_and_a_chosen_item_sets_the_value()
    {
        var rect = Box("Dropdown", _canvas.RectTransform, 0, 0, 200, 40);
        var caption = UI.Add<RichText>(UI.Box("Label", rect, Vector2.Zero, new Vector2(200, 40)));
        caption.RaycastTarget = false;
        // Anchored to the dropdown's lower edge with its pivot at the top, so a list made from it
        // hangs below the control.
        var template = UI.Rect("Template", rect, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 120));
        var content = UI.Rect("Content", template, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 40));
        var item = UI.Rect("Item", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 40));
        UI.Add<Image>(item);
        UI.Add<Toggle>(item);
        var itemLabel = UI.Add<RichText>(UI.Box("Item Label", item, Vector2.Zero, new Vector2(200, 40)));
        itemLabel.RaycastTarget = false;
        template.SceneObject.SetActive(false);

        var dropdown = UI.Add<RichDropdown>(rect);
        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(["Low", "Mid", "High"]);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        // The value starts at 0, so adding the options is enough to show the first one in the
        // caption.
        Assert.Equal("Low", caption.Text);

        Click(0, 0);
        Assert.True(dropdown.IsExpanded);
        // The open list is a child of the canvas, not of the dropdown. Its items are named by
        // index and option text, as in "Item 2: High".
        var list = _canvas.Transform.Find("Dropdown List");
        Assert.NotNull(list);
        var third = list!.Find("Content/Item 2: High");
        Assert.NotNull(third);
        Assert.Equal("High", third!.Find("Item Label")!.SceneObject.GetComponent<RichText>()!.Text);

        // The items are 40 units high, stacked from the dropdown's lower edge: the third is centred 120 units below its centre.
        Click(0, -120);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", caption.Text);
        Assert.Equal([2], values);

        // Opens the list again and clicks away from it: the list closes and no second value is
        // reported.
        Click(0, 0);
        Click(700, 400);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], values);
    }
}
