/*
 * Draws the aim of a held active skill around the hero. Creation requests the indicator template
 * and subscribes to the player-loaded event; the template and the hero arrive separately, so the
 * methods tolerate either being absent. A press picks a slot, stores its skill id and level and
 * activates the template; stick input only stores a direction. Each rendered frame UpdateView
 * looks up the stored skill's row and passes its indicator type, its area size and the stick to
 * SetShowDir. Release deactivates the template, which also stops that per-frame work.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Nodes;

/// <summary>
/// The aim of the held active skill, drawn on the ground around the hero: an arrow, a 60 or 120 degree sector, a
/// target circle inside a range circle, or a box inside a range circle. It changes nothing in the battle.
/// </summary>
public sealed partial class SkillIndicatorMgr : SingletonNode<SkillIndicatorMgr>, IUpdateView
{
    public const string TemplateLocation = "SkillIndicator/SkillIndicators";

    /// <summary>The single-precision square of 1e-5: a stick nearer the centre aims nowhere.</summary>
    const float MinSqrLength = 9.9999994e-11f;

    /// <summary>
    /// The id and level together are the key by which UpdateView finds the row each frame, so
    /// changing them while the indicator is visible changes what is drawn on the next frame.
    /// </summary>
    public int mSkillID;
    public int mSkillLevel;
    public Transform? mTarget;
    public Player? mTargetPlayer;
    public IndicatorType mSkillAreaType;
    public Vector3 mShowDir;
    public float mShowLength;
    public Color mShowColor;

    public SceneObject? mCircle;
    public Transform? mCircleTr;
    public Renderer? mCircleRenderer;
    public Color mCircleColor;
    public SceneObject? mRotate;
    public Transform? mRotateTr;
    public SceneObject? mSelect;
    public Transform? mSelectTr;
    public SceneObject? mArrow;
    public Renderer? mArrowBodyRenderer;
    public Renderer? mArrowHeadRenderer;
    public Color mArrowColor;
    public SceneObject? mSector60;
    public Transform? mSector60Content;
    public Renderer? mSector60Renderer;
    public Color mSector60Color;
    public SceneObject? mSector120;
    public Transform? mSector120Content;
    public Renderer? mSector120Renderer;
    public Color mSector120Color;
    public SceneObject? mInnerCircle;
    public Renderer? mInnerCircleRenderer;
    public Color mInnerCircleColor;
    public SceneObject? mSelectCircle;
    public Transform? mSelectCircleTr;
    public Renderer? mSelectCircleRenderer;
    public Color mSelectCircleColor;
    public float mSelectRadius;
    public SceneObject? mCube;
    public int mMatColorID;
    public SceneObject? SkillIndicators;
    public OptOrder OptOrder;
    public Vector2 OptPercent;
    public SkillMgrComponent? mSkillMgrComponent;
    public bool isClick;

    /// <summary>
    /// Kept in a field so that Ctor and Destroy hand the same delegate to AddListener and
    /// RemoveListener.
    /// </summary>
    readonly Action<int> mOnSelfPlayerLoaded;
    readonly Action<MaterialPropertyBlock> mApplyColor;

    public SkillIndicatorMgr()
    {
        mOnSelfPlayerLoaded = OnSelfPlayerLoaded;
        // Reads both fields when invoked, not when created, so one delegate serves every colour;
        // mShowColor must be set before it is used, and mMatColorID is filled by
        // InitSkillIndicators.
        mApplyColor = block => block.SetColor(mMatColorID, mShowColor);
    }

    public override void Ctor()
    {
        base.Ctor();
        // Until the instance is handed to InitSkillIndicators, SkillIndicators and the part fields
        // are null.
        STCore.InstantiateAsync(TemplateLocation, InitSkillIndicators);
        EventMgr.Instance.AddListener(EventDefine.MainPlayerLoaded, mOnSelfPlayerLoaded);
    }

    public override void Destroy()
    {
        base.Destroy();
        // Without a player or skill manager, UpdateView returns at its first check and OnDown
        // shows nothing.
        mTargetPlayer = null;
        mSkillMgrComponent = null;
        EventMgr.Instance.RemoveListener(EventDefine.MainPlayerLoaded, mOnSelfPlayerLoaded);
    }

    /// <summary>Keeps the instance hidden and finds every part by its path.</summary>
    public void InitSkillIndicators(SceneObject instance)
    {
        SkillIndicators = instance;
        instance.SetActive(false);
        var root = instance.Transform;
        // Paths are relative to the template root; a part that is not found leaves its fields null
        // instead of stopping the setup.
        mCircleTr = root.Find("Circle");
        mCircle = mCircleTr?.SceneObject;
        mCircleRenderer = RendererAt(mCircleTr, "Content/Circle");
        mRotateTr = root.Find("Rotate");
        mRotate = mRotateTr?.SceneObject;
        mSelectTr = root.Find("Select");
        mSelect = mSelectTr?.SceneObject;
        var arrow = root.Find("Rotate/Arrow");
        mArrow = arrow?.SceneObject;
        mArrowBodyRenderer = RendererAt(arrow, "Content/Arrow_Body");
        mArrowHeadRenderer = RendererAt(arrow, "Content/Arrow_Head");
        var sector60 = root.Find("Rotate/Sector60");
        mSector60 = sector60?.SceneObject;
        mSector60Content = sector60?.Find("Content");
        mSector60Renderer = RendererAt(sector60, "Content/Sector60");
        var sector120 = root.Find("Rotate/Sector120");
        mSector120 = sector120?.SceneObject;
        mSector120Content = sector120?.Find("Content");
        mSector120Renderer = RendererAt(sector120, "Content/Sector120");
        var inner = root.Find("Rotate/InnerCircle");
        mInnerCircle = inner?.SceneObject;
        mInnerCircleRenderer = RendererAt(inner, "Content/Circle");
        mSelectCircleTr = root.Find("Select/SelectCircle");
        mSelectCircle = mSelectCircleTr?.SceneObject;
        mSelectCircleRenderer = RendererAt(mSelectCircleTr, "Content/Circle");
        mCube = root.Find("Cube")?.SceneObject;
        mMatColorID = ShaderProperty.ToId("_Color");
    }

    /// <summary>
    /// Gives null when the part or the path below it is missing, so callers need no check of their
    /// own.
    /// </summary>
    static Renderer? RendererAt(Transform? part, string path) => part?.Find(path)?.SceneObject.GetComponent<Renderer>();

    /// <summary>The hero is the player of that node id, with its skill manager; both none for any other node.</summary>
    public void OnSelfPlayerLoaded(int nodeID)
    {
        mTargetPlayer = Game.GetNode<Player>(nodeID);
        mSkillMgrComponent = mTargetPlayer?.GetChild<SkillMgrComponent>();
    }

    /// <summary>A press: the first held slot of Skill1, Skill2, Skill3 shows its indicator.</summary>
    public void OnDown(OptOrder slots)
    {
        // Stores the whole mask, not the slot chosen below: a press of Skill1 and Skill2 together
        // keeps both bits.
        OptOrder = slots;
        if (mSkillMgrComponent is not { } skills) return;
        // The held bit alone decides the branch. With Skill1 and Skill2 both held, only Skill1 is
        // tried, even if TryShow returns false for it.
        if ((slots & OptOrder.Skill1) != 0) TryShow(skills, OptOrder.Skill1);
        else if ((slots & OptOrder.Skill2) != 0) TryShow(skills, OptOrder.Skill2);
        else if ((slots & OptOrder.Skill3) != 0) TryShow(skills, OptOrder.Skill3);
    }

    /// <summary>Shows the slot's skill when it has an indicator type; a box skill takes its size from the row.</summary>
    public bool TryShow(SkillMgrComponent skills, OptOrder slot)
    {
        // The slot must be a single one; GetSkillByOptOrder returns null for a combined mask.
        // Every false return leaves the stored skill and the visibility unchanged.
        if (skills.GetSkillByOptOrder(slot) is not { HasSkill: true } skill) return false;
        var row = SkillMgrComponent.Row(skill.skillID, skill.skillLevel);
        if (row is null || row.SkillIndicatorType == IndicatorType.None) return false;
        mSkillID = skill.skillID;
        mSkillLevel = skill.skillLevel;
        SkillIndicators?.SetActive(true);
        // Needs at least two sizes, used as X and Z, while the height keeps its scale: sizes 4 and
        // 6 on a scale of (1, 0.5, 1) give (4, 0.5, 6).
        if (row.SkillIndicatorType == IndicatorType.CubeArea && row.CubeSize is { Count: >= 2 } size && mCube is { } cube)
        {
            var scale = cube.Transform.LocalScale;
            cube.Transform.LocalScale = new Vector3(size[0], scale.Y, size[1]);
        }
        return true;
    }

    public void OnUp()
    {
        SkillIndicators?.SetActive(false);
        OptOrder = OptOrder.None;
    }

    /// <summary>
    /// Only stores the stick; the parts follow at the next UpdateView.
    /// </summary>
    public void SetSelfSkillInput(OptOrder slot, float x, float y)
    {
        OptOrder = slot;
        OptPercent = new Vector2(x, y);
    }

    /// <summary>Every rendered frame: follows the hero and steers the shown parts by the stick.</summary>
    public void UpdateView(float deltaTime)
    {
        if (SkillIndicators is null || mTargetPlayer is null || mSkillMgrComponent is null) return;
        // The hero's transform is taken only while no target is set, so one given through
        // SetTarget stays, and setting null returns to the hero. That frame draws nothing.
        if (mTarget is null)
        {
            mTarget = mTargetPlayer.transform;
            return;
        }
        if (!SkillIndicators.ActiveSelf) return;
        var row = SkillMgrComponent.Row(mSkillID, mSkillLevel);
        // A missing row is passed on as type None with size 0.
        SetShowDir(row?.SkillIndicatorType ?? IndicatorType.None, true, row?.SkillAreaSize ?? 0f, OptPercent);
    }

    public void SetTarget(Transform? target) => mTarget = target;

    /// <summary>
    /// Unlike TryShow, this neither activates the template nor resizes the box.
    /// </summary>
    public void SetSkillID(int skillID, int skillLevel)
    {
        mSkillID = skillID;
        mSkillLevel = skillLevel;
    }

    /// <summary>
    /// Null clears both the player and the manager, which pauses UpdateView.
    /// </summary>
    public void SetTargetPlayer(Player? player)
    {
        mTargetPlayer = player;
        mSkillMgrComponent = player?.GetChild<SkillMgrComponent>();
    }

    public void SetSelectCircleRadius(float radius) => mSelectRadius = radius;

    /// <summary>A new type hides every part first.</summary>
    public void SetSkillAreaType(IndicatorType type)
    {
        // An unchanged type returns early, so parts already shown are not hidden again on repeated
        // calls.
        if (type == mSkillAreaType) return;
        HideAll();
        mSkillAreaType = type;
    }
}
