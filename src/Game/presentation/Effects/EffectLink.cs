using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>A beam modelled one unit long along z, stretched from its own position to the hero's centre every frame.</summary>
public sealed class EffectLink : Component
{
    Player? mainPlayer;
    public float dis;

    protected override void Start() => mainPlayer = CharacterMgr.MainPlayer;

    protected override void Update()
    {
        if (mainPlayer is null) return;
        var target = mainPlayer.CenterPosition;
        var transform = Transform;
        var from = transform.Position;
        dis = Vector3.Distance(target, from);
        if (dis > 0f) transform.Rotation = Rotations.LookRotation((target - from) / dis);
        var scale = transform.LocalScale;
        transform.LocalScale = new Vector3(scale.X, scale.Y, dis);
    }

    /// <summary>Shows or hides the beam's object.</summary>
    public void SetVisible(bool isActive) => SceneObject.SetActive(isActive);
}
