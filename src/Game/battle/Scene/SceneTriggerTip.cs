using Engine;

/// <summary>
/// Beside a <see cref="SceneTrigger"/>: the first time in a battle the hero steps on the trigger, a one-line tip
/// says what this kind of trigger does (the localised text of <see cref="TipKey"/>, module Global).
/// </summary>
public sealed class SceneTriggerTip : Component, ITriggerHandler
{
    public const float TipSeconds = 4f;

    public string? TipKey;

    /// <summary>Set once the tip has shown; the scene, and so this flag, lives as long as its battle.</summary>
    [NonSerialized] public bool shown;

    public void OnTriggerEnter(Collider other)
    {
        if (shown || other.Tag != SceneTrigger.MainPlayerTag || string.IsNullOrEmpty(TipKey)) return;
        shown = true;
        STCore.ShowCommonTips(STCore.GetLocalizationText(LanguageModule.Global, TipKey), TipSeconds, false);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
