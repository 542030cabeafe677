/*
 * Gives the three kinds of floating number their text, colours, scales and speeds; the motion
 * itself is in FloatWordWidget. When a float starts, the base class calls SetText, then PickColor
 * if there is a label, then OnStart. RestScale is read once, in Awake, so changing minScale later
 * does not alter the animation. Texts come from NumberTexts, which keeps those it has built for
 * repeated amounts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>Normal damage, shortened to thousands from 10000 on.</summary>
public sealed class UIFloatWord : FloatWordWidget
{
    public Color playerHit = Color.White;
    public Color enemyHit = Color.Red;
    public float maxScale = 1.2f;
    public float minScale = 1f;

    public override FloatWordType Type => FloatWordType.Normal;

    protected override float RestScale => minScale;

    /// <summary>The amount in decimal below 10000 in size, else whole thousands with "K".</summary>
    public static string StandardizationNumber(int value)
    {
        // Widened to long because Math.Abs throws on int.MinValue. 9999 still prints in full;
        // 10000 becomes "10K".
        if (Math.Abs((long)value) < 10000) return NumberTexts.Current.Plain(value);
        // Integer division drops the rest towards zero: 12999 gives "12K" and -12999 gives "-12K".
        return NumberTexts.Current.Thousands(value / 1000);
    }

    protected override bool SetText(int amount)
    {
        if (mText is not null) mText.Text = StandardizationNumber(amount);
        return true;
    }

    protected override Color PickColor(bool overHeroSide) => overHeroSide ? enemyHit : playerHit;

    /// <summary>
    /// Stops the motion where it stands and lets Float start again; it does not return the word to
    /// the pool as the base class's End does.
    /// </summary>
    public void FloatCompleteCallBack() => floating = false;
}

/// <summary>Critical hits: start large and settle.</summary>
public sealed class UIFloatCriticalWord : FloatWordWidget
{
    public Color playerCriticalHit = Color.Yellow;
    public Color enemyCriticalHit = Color.Red;
    public float maxScale = 1.8f;
    public float minScale = 0.9f;
    Vector3 mMaxScale;

    public UIFloatCriticalWord() => speed = 30f;

    public override FloatWordType Type => FloatWordType.Critical;

    protected override float RestScale => minScale;

    protected override void Awake()
    {
        base.Awake();
        mMaxScale = new Vector3(maxScale);
    }

    protected override bool SetText(int amount)
    {
        // False makes Float return before it sets floating, so a negative amount is logged and
        // never animated. Zero is accepted.
        if (amount < 0)
        {
            Log.Error("Invalid Damage Value. " + amount.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        // Criticals print every digit: 12345 stays "12345", where a normal hit shows "12K".
        if (mText is not null) mText.Text = NumberTexts.Current.Plain(amount);
        return true;
    }

    protected override Color PickColor(bool overHeroSide) => overHeroSide ? enemyCriticalHit : playerCriticalHit;

    /// <summary>
    /// Set anew for each float, since a reused word is left at its resting scale. At speed 30 a
    /// 0.02 s frame closes 60% of the gap, from 1.8 to 1.26.
    /// </summary>
    protected override void OnStart() => Transform.LocalScale = mMaxScale;

    public void FloatTweenCallBack() => floating = false;
}

/// <summary>Heals, in their own colour, with the "Jia" sign beside them.</summary>
public sealed class UIFloatRecoverWord : FloatWordWidget
{
    public Color recoverColor = Color.Green;
    public float maxScale = 1.2f;
    public float minScale = 1f;

    public UIFloatRecoverWord() => speed = 10f;

    public override FloatWordType Type => FloatWordType.Recover;

    protected override float RestScale => minScale;

    protected override void Awake()
    {
        base.Awake();
        if (mText is not null) mText.Color = recoverColor;
        // Coloured once here, because Float recolours only mText.
        if (Transform.Find("Jia")?.SceneObject.GetComponent<Engine.UI.RichText>() is { } sign) sign.Color = recoverColor;
    }

    protected override bool SetText(int amount)
    {
        if (mText is not null) mText.Text = NumberTexts.Current.Plain(amount);
        return true;
    }

    protected override Color PickColor(bool overHeroSide) => recoverColor;

    public void FloatTweenCallBack() => floating = false;
}
