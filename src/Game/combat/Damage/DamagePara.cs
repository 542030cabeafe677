/// <summary>The inputs of one damage evaluation.</summary>
public struct DamagePara
{
    public int hitID;
    public float damageRatio1;
    public List<float>? damageRatio2;
    public ICharacter? hitterData;
    public ICharacter? beHitterData;

    /// <summary>
    /// Clears only the two character references; hitID and both damage ratios keep their values
    /// until the caller overwrites them.
    /// </summary>
    public void Reset()
    {
        hitterData = null;
        beHitterData = null;
    }
}
