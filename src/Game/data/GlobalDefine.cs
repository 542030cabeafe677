/*
 * Gathers fixed gameplay numbers and physics layer values, plus one height that is loaded from
 * config. The readonly fields are set once per process and shared by every game in it, whereas
 * AirCharacterHeight lives in the current GameContext, so each game has its own. Init fills that
 * height from the GlobalData table, so it has to run after the config load and before the height
 * is used.
 */
using LayerMask = Engine.LayerMask;

/// <summary>Tuning constants and physics layers shared across the game.</summary>
public static class GlobalDefine
{
    public static readonly float MaxMoveSpeedPct = 0.5f;
    /// <summary>The height of flying characters, the current game's.</summary>
    public static float AirCharacterHeight { get => GameContext.Current.Local<Heights>().Air; set => GameContext.Current.Local<Heights>().Air = value; }

    /// <summary>
    /// A class, so the setter changes the same object that the getter later reads from the game's
    /// context.
    /// </summary>
    sealed class Heights : IHostAdopted
    {
        /// <summary>
        /// Stays 0 until Init or another caller sets it.
        /// </summary>
        public float Air;
    }
    public static readonly float InputDoubleClickCheckTime = 0.8f;
    public static readonly float InputDoubleClickCheckTimePc = 0.5f;
    public static readonly float InputDoubleClickCheckAngle = 30f;
    public static readonly float InputDoubleClickCheckAnglePc = 90f;
    public static readonly float ItemFlyToCharacterSpeedCoefficient = 0.1f;
    public static readonly float ItemFlyToCharacterMinSpeed = 9f;
    public static readonly float ItemCollectDistance = 0.2f;
    public static readonly float ItemTouchCollectDistance = 1f;
    public static readonly float TaskCollectionCollectTime = 3f;
    /// <summary>
    /// GetMask combines the named layers into a bit mask, and LayerStaticBlock is such a mask too
    /// despite its name.
    /// </summary>
    public static readonly int LayerGroundMask = LayerMask.GetMask("Ground");
    public static readonly int LayerWallMask = LayerMask.GetMask("AirWall", "Wall");
    public static readonly int LayerAirWallMask = LayerMask.GetMask("AirWall");
    public static readonly int LayerStaticBlock = LayerMask.GetMask("AirWall", "Wall", "DynamicBlock");
    /// <summary>
    /// From here NameToLayer gives a single layer's index, not a mask; a mask needs 1 shifted left
    /// by it.
    /// </summary>
    public static readonly int LayerCharacter = LayerMask.NameToLayer("Character");
    public static readonly int LayerCharacterTr = LayerMask.NameToLayer("CharacterTr");
    public static readonly int LayerCharacterEx = LayerMask.NameToLayer("CharacterEx");
    public static readonly int LayerCharacterEx2 = LayerMask.NameToLayer("CharacterEx2");
    public static readonly int LayerCharacterAir = LayerMask.NameToLayer("CharacterAir");
    public static readonly int LayerPlayer = LayerMask.NameToLayer("Player");
    public static readonly int LayerWall = LayerMask.NameToLayer("Wall");
    public static readonly float GridSize = 1f;
    public static readonly float GridBlockCheckSize = 0.7f;
    public static readonly float ShadowHeight = 0.1f;
    public static readonly int StatePriorityMax = 999999;
    public static readonly int OOCStatusPriorityLow = 5;
    public static readonly int OOCStatusPriorityMid = 10;
    public static readonly int OOCStatusPriorityHight = 20;
    public static readonly int OOCAttackPriorityLow = 5;
    public static readonly int OOCAttacPriorityMid = 10;
    public static readonly int OOCAttacPriorityHight = 20;

    /// <summary>Reads the height of flying characters from GlobalData; a missing or bad value raises and leaves it 0.</summary>
    public static bool Init()
    {
        // GetFloat finishes before the setter runs, so a FormatException leaves the previous
        // height in place. Failure shows only as that exception, since the method returns nothing
        // but true.
        AirCharacterHeight = GlobalDataValue.GetFloat("AirCharacterHeight");
        return true;
    }
}
