/*
 * Lays out the parts of a skill's aiming indicator. SetShowDir stores the aim and length, sets the
 * area type, switches on the group that type needs and then runs Layout, which shows, scales,
 * turns and colours the parts from that stored state. The direction types turn one shared group,
 * while the two area types place a part inside a range circle using OptPercent. Parts that are
 * null are skipped, so a partly loaded indicator does not throw here.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>Laying the parts out for the type, the aim and the size.</summary>
public sealed partial class SkillIndicatorMgr
{
    public void SetShowDir(IndicatorType type, bool showRotate, float length, Vector2 direction)
    {
        if (type != IndicatorType.None)
        {
            mShowDir = Aim(direction);
            mShowLength = length;
            SetSkillAreaType(type);
            if (type == IndicatorType.CubeArea)
            {
                mSelect?.SetActive(true);
            }
            else if (type == IndicatorType.TargetArea)
            {
                // Without a row for this skill and level the radius is 0, which flattens the
                // target circle to nothing.
                mSelectRadius = SkillMgrComponent.Row(mSkillID, mSkillLevel)?.SkillInnerAreaSize ?? 0f;
                mSelect?.SetActive(true);
            }
            else
            {
                mRotate?.SetActive(showRotate);
            }
            Layout();
        }
        // Runs for None as well, so such a call still moves the indicator to its target without
        // touching aim or layout.
        if (mTarget is not null && SkillIndicators is not null) SkillIndicators.Transform.Position = mTarget.Position;
    }

    /// <summary>The stick turned by the camera's ground heading, at most 1 long, flat; zero for a centred stick.</summary>
    static Vector3 Aim(Vector2 direction)
    {
        if (direction.LengthSquared() < MinSqrLength) return Vector3.Zero;
        var v = new Vector3(direction.X, 0f, direction.Y);
        // Only longer sticks are shortened: (1, 1) becomes about (0.71, 0, 0.71), while (0.3, 0)
        // keeps its length.
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        var world = OmbrelAPI.WorldDirConvertCameraDir(v);
        return new Vector3(world.X, 0f, world.Z);
    }

    /// <summary>
    /// Switches parts on but, apart from the cube, not off, so the parts of an earlier type stay
    /// visible until HideAll runs.
    /// </summary>
    void Layout()
    {
        float twiceLength = 2f * mShowLength;
        switch (mSkillAreaType)
        {
            case IndicatorType.DiractionArrow:
                Show(mArrow);
                TurnGroup(twiceLength);
                ApplyColor(mArrowBodyRenderer, ref mArrowColor, mArrowHeadRenderer);
                break;
            case IndicatorType.DiractionSector60:
                Show(mSector60);
                TurnGroup(twiceLength);
                ApplyColor(mSector60Renderer, ref mSector60Color);
                break;
            case IndicatorType.DiractionSector120:
                Show(mSector120);
                TurnGroup(twiceLength);
                ApplyColor(mSector120Renderer, ref mSector120Color);
                break;
            case IndicatorType.TargetArea:
                Show(mCircle);
                Show(mSelectCircle);
                ScaleFlat(mCircleTr, twiceLength);
                UpdateSelectArea();
                ApplyColor(mCircleRenderer, ref mCircleColor);
                ApplyColor(mSelectCircleRenderer, ref mSelectCircleColor);
                break;
            case IndicatorType.CubeArea:
                mCube?.SetActive(!isClick);
                Show(mCircle);
                // The stick's length enters twice: with OptPercent (0.5, 0) and length 8, reach is
                // 4 and the offset before the camera conversion is 2.
                float reach = OptPercent.Length() * mShowLength;
                if (mCube is { } cube)
                    cube.Transform.LocalPosition = OmbrelAPI.CameraDirConvertWorldDir(new Vector3(OptPercent.X * reach, 0f, OptPercent.Y * reach));
                ScaleFlat(mCircleTr, twiceLength);
                ApplyColor(mCircleRenderer, ref mCircleColor);
                break;
            default:
                // Any other type hides the whole indicator root, and Layout does not switch it on
                // again.
                SkillIndicators?.SetActive(false);
                break;
        }
    }

    /// <summary>The turning group scaled to the length and, unless the aim is zero, looking along it.</summary>
    void TurnGroup(float twiceLength)
    {
        ScaleFlat(mRotateTr, twiceLength);
        UpdateRotate();
    }

    public void UpdateRotate()
    {
        // A zero vector gives no heading to look along, so a centred stick keeps the last
        // rotation.
        if (mRotateTr is not null && mShowDir != Vector3.Zero) mRotateTr.Rotation = Rotations.LookRotation(mShowDir);
    }

    /// <summary>The target group looks along the aim; the target circle sits |p| x L ahead at its radius.</summary>
    public void UpdateSelectArea()
    {
        if (mSelectTr is not null && mShowDir != Vector3.Zero) mSelectTr.Rotation = Rotations.LookRotation(mShowDir);
        if (mSelectCircleTr is not { } circle) return;
        // The offset is along local Z only: OptPercent of length 0.5 and a show length of 8 put
        // the circle at 4.
        circle.LocalPosition = new Vector3(0f, 0f, OptPercent.Length() * mShowLength);
        ScaleFlat(circle, mSelectRadius);
    }

    static void ScaleFlat(Transform? part, float size)
    {
        if (part is null) return;
        part.LocalScale = new Vector3(size, part.LocalScale.Y, size);
    }

    static void Show(SceneObject? part) => part?.SetActive(true);

    /// <summary>
    /// Hides the single parts only; the root and the rotate and select groups keep their state.
    /// </summary>
    void HideAll()
    {
        mArrow?.SetActive(false);
        mSector60?.SetActive(false);
        mSector120?.SetActive(false);
        mCircle?.SetActive(false);
        mCube?.SetActive(false);
        mSelectCircle?.SetActive(false);
    }

    /// <summary>A part whose applied colour differs from the one to show gets it through its property block.</summary>
    void ApplyColor(Renderer? renderer, ref Color applied, Renderer? second = null)
    {
        // The caller's field remembers the last colour per part, and a second renderer shares it.
        // The write uses mApplyColor but the test uses mShowColor, so both must change together.
        if (applied.Equals(mShowColor)) return;
        MaterialPropertyModifier.Instance.ChangeProperty(renderer, mApplyColor);
        if (second is not null) MaterialPropertyModifier.Instance.ChangeProperty(second, mApplyColor);
        applied = mShowColor;
    }
}
