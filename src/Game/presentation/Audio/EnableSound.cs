using Engine;

/// <summary>Plays its sound on the main pool each time it is enabled.</summary>
public class EnableSound : Component
{
    public string soundKey = "Sound/UI/ClickSounds27";

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(soundKey)) AudioManager.Instance?.PlaySound(soundKey, true);
    }
}
