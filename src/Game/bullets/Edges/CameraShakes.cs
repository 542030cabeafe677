/*
 * Two bullet actions that each ask for one camera shake on entry and do nothing on update or exit.
 * The first hands frame counts to CameraShakeMgr; the second hands seconds to CameraShaker.
 * Settings come from the node's config and no state is kept between calls, so both Data classes
 * are empty. Both reach their shaker through a static instance and skip the request when it is
 * null.
 */
using System.Numerics;

namespace Bullets
{
    [BulletConfig(typeof(CameraShake))]
    public sealed class CameraShakeConfig : IBulletActionConfig
    {
        /// <summary>Shake length in logic frames.</summary>
        public int FrameCnt = 3;

        /// <summary>0 or less: no shake.</summary>
        public float Strength = 3f;
        public float Frequency = 2f;
        /// <summary>
        /// Passed on in frames, like FrameCnt, with no conversion to seconds.
        /// </summary>
        public int DelayFrameCnt;
        public int FadeFrameCnt;
    }

    /// <summary>A noise shake of the battle camera when the action opens.</summary>
    public sealed class CameraShake : BaseBulletActionHandler<CameraShake.Data>
    {
        public sealed class Data : IBulletActionData
        {
            public override void Reset()
            {
            }
        }

        public override void OnEnter(BulletActionNode node)
        {
            var config = (CameraShakeConfig)node.config!;
            if (config.Strength <= 0f) return;
            CameraShakeMgr.Instance?.ShakeFrameCnt(config.FrameCnt, config.Strength, config.Frequency, config.DelayFrameCnt, config.FadeFrameCnt, null);
        }

        public override void OnUpdate(BulletActionNode node, float deltaTime)
        {
        }

        /// <summary>
        /// Makes no call to the manager, so closing the action does not cancel a shake already
        /// requested.
        /// </summary>
        public override void OnExit(BulletActionNode node)
        {
        }
    }
}

namespace Bullets.BD
{
    [BulletConfig(typeof(BulletCameraShake))]
    public sealed class BulletCameraShakeConfig : IBulletActionConfig
    {
        /// <summary>Seconds.</summary>
        public float ImpulseDuration = 0.2f;
        public Vector3 ImpulseVelocity = new(-1f, -1f, -1f);

        /// <summary>Delay in frames of 0.032 s.</summary>
        public int DelayFrames;
    }

    /// <summary>An impulse kick of the scene's shaker when the action opens; a busy shaker drops it.</summary>
    public sealed class BulletCameraShake : BaseBulletActionHandler<BulletCameraShake.Data>
    {
        /// <summary>
        /// Turns the config's whole frames into the seconds ShakeAnimation is given: DelayFrames 5
        /// becomes 0.16 s, and 0 means no delay.
        /// </summary>
        public const float DelayFrameSeconds = 0.032f;

        public sealed class Data : IBulletActionData
        {
            public override void Reset()
            {
            }
        }

        public override void OnEnter(BulletActionNode node)
        {
            var config = (BulletCameraShakeConfig)node.config!;
            CameraShaker.instance?.ShakeAnimation(config.ImpulseVelocity, config.ImpulseDuration, config.DelayFrames * DelayFrameSeconds);
        }

        public override void OnUpdate(BulletActionNode node, float deltaTime)
        {
        }

        public override void OnExit(BulletActionNode node)
        {
        }
    }
}
