using Engine;
using Engine.UI;

/// <summary>One label of a <see cref="SetLocalizationRichText"/>: the rich-text label and the module and key of its text.</summary>
[Serializable]
public sealed class LocalizationRichTextItem
{
    public RichText? text;
    public LanguageModule module;
    public string? key;
}

/// <summary>Puts localised texts into rich-text labels when enabled, and again whenever the panel manager re-applies them.</summary>
public class SetLocalizationRichText : Component
{
    public List<LocalizationRichTextItem> TextList = new();

    protected override void OnEnable() => Apply();

    /// <summary>Fills each label whose key is set, in list order.</summary>
    public void Apply()
    {
        foreach (var item in TextList)
        {
            if (string.IsNullOrEmpty(item.key) || !Alive(item.text)) continue;
            item.text.Text = Language.Instance.GetText(item.module, item.key);
        }
    }
}
