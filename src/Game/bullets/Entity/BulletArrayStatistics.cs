namespace Bullets;

/// <summary>One scattering volley's per-target damage ratio, shared by the volley's bullets.</summary>
public sealed class BulletArrayStatistics(float increaseRadio, float minRadioNum, float maxRadioNum) : IAttackDecayRadio
{
    public readonly float mIncreaseRadio = increaseRadio;
    public readonly float mMinRadioNum = minRadioNum;
    public readonly float mMaxRadioNum = maxRadioNum;
    public readonly Dictionary<int, float> mCurRadioDict = [];

    /// <summary>The stored ratio + the increase (1 on a first strike), kept within the bounds, stored and returned.</summary>
    public float GetDecayRadio(int beHitterEntityID)
    {
        float radio = mCurRadioDict.TryGetValue(beHitterEntityID, out float stored) ? stored + mIncreaseRadio : 1f;
        if (radio < mMinRadioNum) radio = mMinRadioNum;
        if (radio > mMaxRadioNum) radio = mMaxRadioNum;
        mCurRadioDict[beHitterEntityID] = radio;
        return radio;
    }
}
