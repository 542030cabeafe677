using Engine;
using Engine.UI;

public enum FloatWordType
{
    None = 0,
    Normal = 1,
    Critical = 2,
    Recover = 3,
}

/// <summary>A word widget: its kind, its pool record, and the start of its animation.</summary>
public interface IFloatWord
{
    FloatWordType Type { get; }

    FloatWordObj? FloatWordObj { get; set; }

    void Float(ICharacter? character, int amount, System.Numerics.Vector2 basePos);
}

/// <summary>One pooled word instance.</summary>
public sealed class FloatWordObj
{
    public Transform? ObjTrans;
    public RectTransform? Rect;
    public CanvasGroup? CanvasGroup;
    public IFloatWord? FloatWord;
    public FloatWordType Type;
}
