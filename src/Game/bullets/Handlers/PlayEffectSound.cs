/*
 * Starts effects and sounds for a bullet action, or leaves them with the bullet for a later event.
 * In both PlayEffect and PlaySound, OnEnter tests the config's TriggerTiming bit by bit, so one
 * config can play at once and register as well. OnExit takes back the Attack and HitWallGround
 * registrations, so it must see the same config values as OnEnter. PlayEffect also keeps the id of
 * the effect it started in Data, so that OnExit can stop it; PlaySound keeps no id and doesn't
 * stop a sound it started.
 */
using Character.Conditions;

/// <summary>An effect's extra placement, taken from its bullet when the checkers pass.</summary>
public sealed class PlayEffectExConditionAttribute
{
    [ConditionTypes]
    public List<IItem>? conditions;

    /// <summary>The effect takes the bullet's attack-range offset.</summary>
    public bool IsFollowAtkRangeScale;

    /// <summary>The effect takes the bullet's attack-range scale.</summary>
    public bool IsFollowAtkRangeOffset;
}

namespace Bullets
{
    [BulletConfig(typeof(PlayEffect))]
    public sealed class PlayEffectConfig : IBulletActionConfig
    {
        public int EffectID;
        public TriggerTiming TriggerTiming = TriggerTiming.Flying;
        /// <summary>
        /// Read for the Flying case only, in list order; registered effects are passed on by id
        /// alone.
        /// </summary>
        public List<PlayEffectExConditionAttribute> ExAttrList = [];
    }

    /// <summary>
    /// Registers the effect for the Attack, End and HitWallGround timings; Attack and HitWallGround registrations
    /// end with the action, End stays until the bullet ends.
    /// </summary>
    public sealed class PlayEffect : BaseBulletActionHandler<PlayEffect.Data>
    {
        public sealed class Data : IBulletActionData
        {
            /// <summary>
            /// Id of the effect started at entry; 0 means none was started, and OnExit stops only
            /// ids above 0.
            /// </summary>
            public int playingID;

            public override void Reset() => playingID = 0;
        }

        public override void OnEnter(BulletActionNode node)
        {
            var config = (PlayEffectConfig)node.config!;
            // With no effect table or no row for the id, nothing is played or registered; OnExit
            // makes the same test, as it needs the row too.
            if (CfgReader.CfgPlayEffect is null || CfgReader.GetPlayEffectData(config.EffectID) is null) return;
            var bullet = node.bullet!;
            var timing = config.TriggerTiming;
            if ((timing & TriggerTiming.Flying) != 0)
            {
                // These neutral values stay in force when the list is empty or no entry passes.
                var exOffset = System.Numerics.Vector3.Zero;
                float exScale = 1f;
                for (int i = 0; i < config.ExAttrList.Count; i++)
                {
                    var ex = config.ExAttrList[i];
                    // Null entries and entries whose conditions fail are passed over; the first
                    // that passes decides, and the break keeps later ones from being tested. If
                    // the first entry fails and the next two would pass, only the second counts.
                    if (ex is null || !Character.Condition.Checker(ex.conditions, node)) continue;
                    if (ex.IsFollowAtkRangeScale) exOffset = bullet.AttackRangeOffset;
                    if (ex.IsFollowAtkRangeOffset) exScale = bullet.AttackRangeScale;
                    break;
                }
                ((Data)node.data!).playingID = EffectEmitter.PlayEffect(config.EffectID, bullet.NodeID, bullet, exOffset, exScale, null, null, 0, null, false, false, null).playingID;
            }
            if ((timing & TriggerTiming.Attack) != 0) bullet.AddEffect(TriggerTiming.Attack, config.EffectID);
            if ((timing & TriggerTiming.End) != 0) bullet.AddEffect(TriggerTiming.End, config.EffectID);
            if ((timing & TriggerTiming.HitWallGround) != 0) bullet.AddEffect(TriggerTiming.HitWallGround, config.EffectID);
        }

        public override void OnExit(BulletActionNode node)
        {
            var config = (PlayEffectConfig)node.config!;
            if (CfgReader.CfgPlayEffect is null || CfgReader.GetPlayEffectData(config.EffectID) is not { } row) return;
            var bullet = node.bullet!;
            var data = (Data)node.data!;
            // Stops the effect only if its row ties it to the action's end; otherwise this handler
            // leaves it running.
            if ((config.TriggerTiming & TriggerTiming.Flying) != 0 && row.IsFollowActionEnd && data.playingID > 0) EffectEmitter.StopEffect(data.playingID, false, 0);
            if ((config.TriggerTiming & TriggerTiming.Attack) != 0) bullet.RemoveEffect(TriggerTiming.Attack, config.EffectID);
            if ((config.TriggerTiming & TriggerTiming.HitWallGround) != 0) bullet.RemoveEffect(TriggerTiming.HitWallGround, config.EffectID);
        }

        public override void OnUpdate(BulletActionNode node, float deltaTime)
        {
        }
    }

    [BulletConfig(typeof(PlaySound))]
    public sealed class PlaySoundConfig : IBulletActionConfig
    {
        /// <summary>A sound key of the audio service.</summary>
        public string? SoundPath;
        public TriggerTiming TriggerTiming = TriggerTiming.Flying;
    }

    /// <summary>Plays the sound at once (Flying) or registers it for the Attack, End and HitWallGround timings.</summary>
    public sealed class PlaySound : BaseBulletActionHandler<PlaySound.Data>
    {
        public sealed class Data : IBulletActionData
        {
            public override void Reset()
            {
            }
        }

        public override void OnEnter(BulletActionNode node)
        {
            var config = (PlaySoundConfig)node.config!;
            if (string.IsNullOrEmpty(config.SoundPath)) return;
            var bullet = node.bullet!;
            var timing = config.TriggerTiming;
            // Uses the bullet's position at entry; with no audio manager the sound is skipped,
            // while the registrations below still go ahead.
            if ((timing & TriggerTiming.Flying) != 0) AudioManager.Instance?.Play3DSound(config.SoundPath, bullet.Position, true);
            if ((timing & TriggerTiming.Attack) != 0) bullet.SetSound(TriggerTiming.Attack, config.SoundPath);
            if ((timing & TriggerTiming.End) != 0) bullet.SetSound(TriggerTiming.End, config.SoundPath);
            if ((timing & TriggerTiming.HitWallGround) != 0) bullet.SetSound(TriggerTiming.HitWallGround, config.SoundPath);
        }

        public override void OnExit(BulletActionNode node)
        {
            var config = (PlaySoundConfig)node.config!;
            var bullet = node.bullet!;
            // A sound is removed by timing alone, whereas an effect is removed by timing and id.
            if ((config.TriggerTiming & TriggerTiming.Attack) != 0) bullet.RemoveSound(TriggerTiming.Attack);
            if ((config.TriggerTiming & TriggerTiming.HitWallGround) != 0) bullet.RemoveSound(TriggerTiming.HitWallGround);
        }

        public override void OnUpdate(BulletActionNode node, float deltaTime)
        {
        }
    }
}
