/// <summary>Camp bit tests, and camp masks relative to an asker turned into camp bits.</summary>
public static class CampHelper
{
    /// <summary>The opposing camp bits: every bit but the camp's own.</summary>
    public static int GetNot(int campType) => ~campType;

    public static bool HasCampType(int campType1, int campType2) => (campType1 & campType2) != 0;

    /// <summary>The asker's own bits for Self or Teammate, joined with the opposing bits for Enemy.</summary>
    public static int GetCampTypeByMask(int campType, int campMask)
    {
        int own = (campMask & (int)(CampMask.Self | CampMask.Teammate)) != 0 ? campType : 0;
        int opposing = (campMask & (int)CampMask.Enemy) != 0 ? GetNot(campType) : 0;
        return own | opposing;
    }
}
