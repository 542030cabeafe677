using Orvel.AM;

namespace Character
{
    /// <summary>On entry, plays the positional sound at the caster when a uniform draw falls below the probability.</summary>
    public sealed class PlaySound : BaseActionHandler<PlaySound.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public PlaySound() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var config = (PlaySoundConfig)node.config!;
            if (PureAPI.GetRandom(0f, 1f) >= config.Probability || string.IsNullOrEmpty(config.SoundPath)) return;
            if (ActionCaster.Of(node) is { } caster) AudioManager.Instance?.Play3DSound(config.SoundPath, caster.Position, true);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }

    /// <summary>Starts the configured camera shake on entry, after its delay.</summary>
    public sealed class InvokeCameraShake : BaseActionHandler<InvokeCameraShake.Data>
    {
        /// <summary>The delay's frame length.</summary>
        public const float SecondsPerFrame = 0.032f;

        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public InvokeCameraShake() : base(DataPoolSize, DataPoolSize)
        {
        }

        public static float DelaySeconds(InvokeCameraShakeConfig config) => config.DelayFrames * SecondsPerFrame;

        /// <summary>Arms the scene's camera shaker (it takes the kick only when idle).</summary>
        public override void OnEnter(ActionNode node)
        {
            var config = (InvokeCameraShakeConfig)node.config!;
            CameraShaker.instance?.ShakeAnimation(config.ImpulseVelocity, config.ImpulseDuration, DelaySeconds(config));
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }
}
