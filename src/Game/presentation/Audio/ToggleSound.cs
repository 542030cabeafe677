using Engine;
using Engine.UI;

/// <summary>Plays its sound on the main pool whenever the toggle on its object changes, on or off.</summary>
public class ToggleSound : Component
{
    public string soundKey = "Sound/UI/PopSounds1";

    Toggle? mToggle;
    Action<bool>? mOnValueChanged;

    protected override void Start()
    {
        var toggle = GetComponent<Toggle>();
        if (!Alive(toggle)) return;
        mToggle = toggle;
        mOnValueChanged ??= OnValueChanged;
        toggle.OnValueChanged.AddListener(mOnValueChanged);
    }

    protected override void OnDestroy()
    {
        // The toggle may outlive this component: a removed sound must stay silent.
        mToggle?.OnValueChanged.RemoveListener(mOnValueChanged);
        mToggle = null;
    }

    void OnValueChanged(bool isOn)
    {
        if (!string.IsNullOrEmpty(soundKey)) AudioManager.Instance?.PlaySound(soundKey, true);
    }
}
