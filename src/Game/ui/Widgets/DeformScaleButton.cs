/*
 * Pointer events only set isClicking; Update moves changeProgress towards 1 or 0 accordingly and
 * blends the scale linearly from One to minSize. Start overwrites both speeds and minSize, so
 * values set before it are lost.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A button that shrinks while pressed (to 90 % within 0.1 s) and springs back when released (within about
/// 0.083 s); clicks work as for any button.</summary>
public class DeformScaleButton : Button
{
    public bool isClicking;
    public float changeProgress;
    public float decayVelocity;
    public float boostVelocity;
    public Vector3 minSize;

    protected override void Start()
    {
        minSize = new Vector3(0.9f, 0.9f, 0.9f);
        decayVelocity = 10f;
        boostVelocity = 12f;
        base.Start();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        isClicking = true;
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        isClicking = false;
        base.OnPointerUp(eventData);
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.DeltaTime;
        if (isClicking)
        {
            changeProgress += dt * decayVelocity;
            if (changeProgress - 1f > float.Epsilon) changeProgress = 1f;
        }
        else
        {
            // At rest the scale is not written; the frame that reaches 0 still runs on below,
            // restoring exactly One.
            if (changeProgress <= 0f) return;
            changeProgress -= dt * boostVelocity;
            if (changeProgress < float.Epsilon) changeProgress = 0f;
        }
        // Progress 0.5 gives 1 + (0.9 - 1) * 0.5 = 0.95 per axis.
        Transform.LocalScale = Vector3.One + (minSize - Vector3.One) * Math.Clamp(changeProgress, 0f, 1f);
    }
}
