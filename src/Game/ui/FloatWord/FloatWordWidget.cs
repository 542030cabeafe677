/*
 * Carries one floating number from its start to its return to the pool. Float places the word,
 * asks the subclass for text, colour and any start scale, and then sets floating; from there
 * Update steps state through 1 (scale), 2 (rise) and 3 (drift to endPos) until End hands
 * FloatWordObj back to FloatWordMgr. Awake must have run before Float, since it finds the label
 * and fixes the resting scale that step 1 aims at.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// The animation the three word widgets share: from the start scale towards the resting scale, up to its end
/// height, then back across to its end point, where it returns itself to the manager's pool.
/// </summary>
public abstract class FloatWordWidget : Component, IFloatWord
{
    const float RandomSpreadX = 0.2f;
    const float RiseY = 0.05f;
    const float EndTolerance = 0.01f;

    public RichText? mText;
    public float endY;
    public Vector3 endPos;
    public float baseRanX;
    public bool floating;
    public int state = 1;
    public float speed = 12f;
    protected Vector3 mMinScale;

    public abstract FloatWordType Type { get; }

    public FloatWordObj? FloatWordObj { get; set; }

    protected abstract float RestScale { get; }

    protected override void Awake()
    {
        mText ??= Transform.Find("Fill")?.SceneObject.GetComponent<RichText>();
        mMinScale = new Vector3(RestScale);
    }

    public void Float(ICharacter? character, int amount, Vector2 basePos)
    {
        if (floating) return;
        baseRanX = Engine.Mathematics.Random.Shared.Range(-RandomSpreadX, RandomSpreadX);
        Transform.LocalPosition = new Vector3(basePos.X + baseRanX, basePos.Y, 0f);
        if (!SetText(amount)) return;
        if (mText is not null) mText.Color = PickColor(IsOverHeroSide(character));
        OnStart();
        floating = true;
        state = 1;
        // World position, read after LocalPosition is set, so both targets follow the new place. A
        // start height of 2 gives a peak of 2.05 and an end height of 1.95.
        var p = Transform.Position;
        endY = p.Y + RiseY;
        endPos = new Vector3(p.X - baseRanX, p.Y - RiseY, p.Z);
    }

    /// <summary>Over the local hero or any follower.</summary>
    protected static bool IsOverHeroSide(ICharacter? character) => character is Player { IsSelfPlayer: true } or Follower;

    /// <summary>Writes the label; false refuses the number.</summary>
    protected abstract bool SetText(int amount);

    protected abstract Color PickColor(bool overHeroSide);

    protected virtual void OnStart()
    {
    }

    protected override void Update()
    {
        if (!floating) return;
        // Share of the remaining way covered this frame: speed 12 at 0.02 s gives 0.24. The clamp
        // keeps a long frame from overshooting, as 0.1 s would give 1.2.
        float f = Math.Clamp(speed * Engine.Time.DeltaTime, 0f, 1f);
        switch (state)
        {
            case 1:
                Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, mMinScale, f);
                // The lerp only closes in on its target, so a small gap must count as arrival. A
                // word already at its resting scale moves on after one frame.
                if (Vector3.DistanceSquared(Transform.LocalScale, mMinScale) < 1e-10f) state = 2;
                break;
            case 2:
            {
                var p = Transform.Position;
                p.Y += (endY - p.Y) * f;
                Transform.Position = p;
                if (MathF.Abs(p.Y - endY) <= EndTolerance) state = 3;
                break;
            }
            case 3:
            {
                var p = Vector3.Lerp(Transform.Position, endPos, f);
                Transform.Position = p;
                if (MathF.Abs(p.X - endPos.X) <= EndTolerance) End();
                break;
            }
        }
    }

    void End()
    {
        // Cleared before the hand-over, because Float ignores a word that is still floating and
        // the pool may reuse this one.
        floating = false;
        FloatWordMgr.Instance?.RecycleFloatWordObj(FloatWordObj);
    }

    public static float GetRandomNum(float min, float max) => Engine.Mathematics.Random.Shared.Range(min, max);
}
