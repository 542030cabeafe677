using Engine;
using Engine.UI;

/// <summary>One language's sprite of a <see cref="SetLocalizationImage"/>.</summary>
[Serializable]
public sealed class LocalizationImageItem
{
    public LanguageType language;
    public string? spritePath;
}

/// <summary>Picks the image's sprite for the current language once, when it starts; a later language change keeps it.</summary>
public class SetLocalizationImage : Component
{
    public List<LocalizationImageItem> SetList = new();

    protected override void Start() => Apply();

    /// <summary>Loads the sprite of the first item of the current language onto the image of this object.</summary>
    public void Apply()
    {
        if (GetComponent<Image>() is not { } image) return;
        var current = Language.Instance.CurLanguageType;
        foreach (var item in SetList)
        {
            if (item.language != current) continue;
            if (!string.IsNullOrEmpty(item.spritePath)) LuaUIHelper.SetImageSprite(image, item.spritePath);
            return;
        }
    }
}
