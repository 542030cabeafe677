using System.Numerics;

namespace Bullets;

[BulletConfig(typeof(ScaleBulletSize))]
public sealed class ScaleBulletSizeConfig : IBulletActionConfig
{
    /// <summary>Added to each axis of the view's local scale per tick.</summary>
    public float ScaleValPerFrame = 1f;
}

/// <summary>Grows the bullet's view every tick; the hit shapes keep their own scales.</summary>
public sealed class ScaleBulletSize : BaseBulletActionHandler<ScaleBulletSize.Data>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        if (node.bullet!.transform is not { } view) return;
        view.LocalScale += new Vector3(((ScaleBulletSizeConfig)node.config!).ScaleValPerFrame);
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
