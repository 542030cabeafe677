namespace Engine.UI;

/// <summary>Checks one typed character: gives the character to insert (possibly changed), or '\0' to refuse it.</summary>
public delegate char InputValidator(string text, int charIndex, char addedChar);

/// <summary>
/// An editable line of text. Pressing the field selects it and it takes the characters typed while selected
/// (each passed through <see cref="OnValidateInput"/> when set, up to <see cref="CharacterLimit"/>); Backspace
/// removes the last character, Enter ends the edit. The label shows the text, the placeholder shows while it is empty.
/// </summary>
public abstract class InputFieldBase : Selectable, IPointerClickHandler
{
    bool _silent;

    /// <summary>The label that shows the text.</summary>
    [field: Serialized]
    public TextGraphic? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    [field: Serialized]
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    [field: Serialized]
    public int CharacterLimit { get; set; }

    [field: Serialized]
    public string Text
    {
        get => field ?? string.Empty;
        set
        {
            string v = value ?? string.Empty;
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (field == v) return;
            field = v;
            ShowText();
            if (!_silent) OnValueChanged.Invoke(v);
        }
    } = string.Empty;

    /// <summary>Checks each typed character before it is inserted.</summary>
    public InputValidator? OnValidateInput { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when an edit ends (Enter, or the field losing the selection).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    internal override void ReleaseEvents()
    {
        base.ReleaseEvents();
        OnValueChanged.Release();
        OnEndEdit.Release();
    }

    /// <summary>True while the field takes typed characters.</summary>
    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value)
    {
        _silent = true;
        try
        {
            Text = value;
        }
        finally
        {
            _silent = false;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && IsInteractable() && !IsFocused) eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) IsFocused = true;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    protected override void OnEnable() => ShowText();

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            EndEdit();
            return;
        }
        var input = SceneObject.Host.Input;
        string text = Text;
        if (input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
        }
        string typed = input.InputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            if (OnValidateInput is { } validate)
            {
                try
                {
                    c = validate(text, text.Length, c);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    c = '\0';
                }
                if (c == '\0') continue;
            }
            text += c;
        }
        Text = text;
        if (input.GetKeyDown(KeyCode.Enter))
        {
            if (EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject) es.SetSelectedObject(null);
            else EndEdit();
        }
    }

    void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(Text);
    }

    void ShowText()
    {
        if (Alive(TextComponent)) TextComponent.Text = Text;
        if (Alive(Placeholder)) Placeholder.Enabled = Text.Length == 0;
    }
}

/// <summary>An input field.</summary>
public sealed class InputField : InputFieldBase
{
}

/// <summary>An input field of the rich-text kind, found apart from the plain fields.</summary>
public sealed class RichInputField : InputFieldBase
{
}
