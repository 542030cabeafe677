using System.Numerics;
using Character.Conditions;
using Orvel.AM;

namespace Character
{
    /// <summary>Plays an effect row on the caster, optionally on the ground, stopped or detached when the action ends.</summary>
    [ActionConfig(typeof(PlayEffect))]
    public class PlayEffectConfig : HoldFrames
    {
        /// <summary>PlayEffect row.</summary>
        public int EffectID;

        public bool IsPlayOnGround;

        /// <summary>At the end, leave a view-following effect where it is instead of on the caster.</summary>
        public bool IsDetachOnActionEnd;

        /// <summary>Extra placement; the first entry whose conditions pass applies.</summary>
        public List<PlayEffectExConditionAttribute>? ExAttrList;
    }

    /// <summary>
    /// A conditional extra placement. The flag named for the scale gives the caster's attack-range offset and the
    /// flag named for the offset gives its attack-range scale.
    /// </summary>
    public class PlayEffectExConditionAttribute
    {
        [ConditionTypes]
        public List<IItem>? conditions;

        public bool IsFollowAtkRangeScale;
        public bool IsFollowAtkRangeOffset;
    }

    /// <summary>Plays a positional sound with a probability.</summary>
    [ActionConfig(typeof(PlaySound))]
    public class PlaySoundConfig : HoldFrames
    {
        /// <summary>Sound key under the audio folder.</summary>
        public string SoundPath = string.Empty;

        /// <summary>Chance in [0, 1] that the sound plays.</summary>
        public float Probability = 1f;
    }

    /// <summary>Starts a camera shake.</summary>
    [ActionConfig(typeof(InvokeCameraShake))]
    public class InvokeCameraShakeConfig : HoldFrames
    {
        /// <summary>Seconds of the shake.</summary>
        public float ImpulseDuration = 0.2f;

        public Vector3 ImpulseVelocity = new(-1f, -1f, -1f);

        /// <summary>Delay before the shake, counted at <see cref="InvokeCameraShake.SecondsPerFrame"/>.</summary>
        public int DelayFrames;
    }
}

namespace Character.BD
{
    /// <summary>Plays the effect row of each selected sub-config; stopped at the end when the row says so, never detached.</summary>
    [ActionConfig(typeof(PlayEffectCondition))]
    public class PlayEffectConditionConfig : ConditionHoldFrames<PlayEffectConditionBaseConfig>
    {
    }

    public class PlayEffectConditionBaseConfig : ConditionConfigBase
    {
        public int EffectID;
        public bool IsPlayOnGround;
        public List<PlayEffectExConditionAttribute>? ExAttrList;
    }
}
