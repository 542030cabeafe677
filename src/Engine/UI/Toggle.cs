namespace Engine.UI;

/// <summary>A switch: a click flips <see cref="IsOn"/>; its graphic (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _silent;

    /// <summary>The state; setting a new one shows or hides the check mark and calls the listeners.</summary>
    [field: Serialized]
    public bool IsOn
    {
        get => field;
        set
        {
            if (field == value) return;
            field = value;
            ShowGraphic();
            if (!_silent) OnValueChanged.Invoke(value);
        }
    }

    /// <summary>The check mark, enabled while the toggle is on.</summary>
    [field: Serialized]
    public Graphic? Graphic { get; set; }

    /// <summary>Called with the new state whenever it changes.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    internal override void ReleaseEvents()
    {
        base.ReleaseEvents();
        OnValueChanged.Release();
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _silent = true;
        try
        {
            IsOn = value;
        }
        finally
        {
            _silent = false;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected override void OnEnable() => ShowGraphic();

    void ShowGraphic()
    {
        if (Alive(Graphic)) Graphic.Enabled = IsOn;
    }
}
