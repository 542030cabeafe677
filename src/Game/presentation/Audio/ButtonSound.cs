using Engine;
using Engine.UI;

/// <summary>Plays its sound on the main pool whenever the button on its object is clicked.</summary>
public class ButtonSound : Component
{
    public string soundKey = "Sound/UI/PopSounds1";

    Button? mButton;
    Action? mOnClick;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (!Alive(button)) return;
        mButton = button;
        mOnClick ??= OnClick;
        button.OnClick.AddListener(mOnClick);
    }

    protected override void OnDestroy()
    {
        // The button may outlive this component: a removed sound must stay silent.
        mButton?.OnClick.RemoveListener(mOnClick);
        mButton = null;
    }

    void OnClick()
    {
        if (!string.IsNullOrEmpty(soundKey)) AudioManager.Instance?.PlaySound(soundKey, true);
    }
}
