using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The crystal's health in the battle display's status area: a fill and a whole percentage, refreshed at most
/// every 0.1 s of scaled time and written only when they change, so a defeat never comes unannounced while the
/// crystal is off screen or its bar is crowded.
/// </summary>
public sealed class UICrystalHealth : Component
{
    const float RefreshSeconds = 0.1f;

    /// <summary>"0%" to "100%", made once so a refresh allocates nothing.</summary>
    static readonly string[] Percents = MakePercents();

    public Image? fill;
    public RichText? text;

    int mCrystalID;
    bool mHasCrystal;
    int mShownPercent = -1;
    float mLastRefresh = float.NegativeInfinity;

    /// <summary>The percentage shown now; -1 before a crystal was found.</summary>
    public int ShownPercent => mShownPercent;

    protected override void Update()
    {
        float now = Engine.Time.ScaledTime;
        if (now - mLastRefresh <= RefreshSeconds) return;
        mLastRefresh = now;
        if (FindCrystal() is { Attr: { } attr }) Show(attr[AttrHash.HPCur], attr[AttrHash.HPMax]);
    }

    /// <summary>The crystal by the node id found last, else a new search of the towers.</summary>
    Tower? FindCrystal()
    {
        if (CharacterMgr.Instance is not { } characters) return null;
        if (mHasCrystal && characters.GetCharacter(mCrystalID) is Tower { IsCrystal: true } known) return known;
        foreach (var tower in characters.GetAllTowersList())
        {
            if (!tower.IsCrystal) continue;
            mCrystalID = tower.NodeID;
            mHasCrystal = true;
            return tower;
        }
        mHasCrystal = false;
        return null;
    }

    /// <summary>Writes the share of health; the label rounds up, so a crystal still standing never reads 0%.</summary>
    public void Show(float hp, float max)
    {
        float share = max > 0f ? Math.Clamp(hp / max, 0f, 1f) : 0f;
        if (fill is not null && fill.FillAmount != share) fill.FillAmount = share;
        int percent = (int)MathF.Ceiling(share * 100f - 1e-3f);
        if (percent == mShownPercent) return;
        mShownPercent = percent;
        if (text is not null) text.Text = Percents[percent];
    }

    static string[] MakePercents()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
