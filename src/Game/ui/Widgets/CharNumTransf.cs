using Engine;
using Engine.UI;

/// <summary>Limits an input field by a weighted character count: one for an ASCII character, two for any other
/// (each half of a surrogate pair counts two).</summary>
public class CharNumTransf : Component
{
    public RichInputField? inputField;
    public int MaxLimit = 16;

    protected override void Awake()
    {
        if (!Alive(inputField)) inputField = GetComponent<RichInputField>();
    }

    protected override void Start()
    {
        if (Alive(inputField)) inputField.OnValidateInput = OnValidateInput;
    }

    /// <summary>The UTF-8 byte count of one character, capped at 2.</summary>
    public static int SingleCharTrans(char c) => c < 0x80 ? 1 : 2;

    public static int GetTransCharNum(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int count = 0;
        foreach (char c in text) count += SingleCharTrans(c);
        return count;
    }

    /// <summary>The added character, or the null character when it would take the text over the limit.</summary>
    public char OnValidateInput(string text, int charIndex, char addedChar) =>
        GetTransCharNum(text) + SingleCharTrans(addedChar) > MaxLimit ? '\0' : addedChar;
}
