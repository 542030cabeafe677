/*
 * Fires bullets at the point given by the stick of the current skill cast, either placed on that
 * point or lobbed towards it. On entry both handlers call TryAim, which reads the stick and the
 * skill's reach and may turn the caster; only then do they store the caster's position and
 * rotation. Later shots work from these stored values, so a caster who walks on does not move the
 * origin. The aimed flag ties the hooks together: updates fire nothing unless the entry's aim
 * succeeded. PlayBulletBySkillOpt leaves the work to BulletFiring, while PlayBulletParabola does
 * its own in Lob.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Character
{
    /// <summary>Bullets at the point the active skill's stick aimed at, from where the caster stood at entry.</summary>
    [ActionConfig(typeof(PlayBulletBySkillOpt))]
    public class PlayBulletBySkillOptConfig : HoldFrames
    {
        public int BulletID;
        public int PlayGapFrame;
        public bool RandomPosInInnerArea;
        public int SkillID;
    }

    /// <summary>A lob towards the aimed point; the bullet's extra value carries the flight distance.</summary>
    [ActionConfig(typeof(PlayBulletParabola))]
    public class PlayBulletParabolaConfig : HoldFrames
    {
        public int BulletID;
        public int PlayGapFrame;
        public bool RandomPosInInnerArea;
        public int SkillID;
    }

    public sealed class PlayBulletBySkillOpt : BaseActionHandler<PlayBulletBySkillOpt.Data>
    {
        public sealed class Data : IActionData
        {
            /// <summary>
            /// Worked out afresh before each shot by AimOffset, and passed to the bullet separately
            /// from casterPos.
            /// </summary>
            public Vector3 offset;
            public Vector3 casterPos;
            public Quaternion casterRotation = Quaternion.Identity;
            public Vector2 optPercent;
            public float length;
            public float innerLength;

            /// <summary>The entry found the caster's skill; no shot of the entry fires without it.</summary>
            internal bool aimed;

            /// <summary>
            /// casterPos and casterRotation keep their old values here. That does no harm as long
            /// as they are read only while aimed is true, because the entry that sets the flag
            /// writes both at once.
            /// </summary>
            public override void Reset()
            {
                offset = Vector3.Zero;
                optPercent = Vector2.Zero;
                length = 0f;
                innerLength = 0f;
                aimed = false;
            }
        }

        public PlayBulletBySkillOpt() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayBulletBySkillOptConfig)node.config!;
            BulletFiring.SkillOptEnter(node, (Data)node.data!, c.BulletID, c.PlayGapFrame, c.RandomPosInInnerArea, c.SkillID);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayBulletBySkillOptConfig)node.config!;
            // SkillID is not needed after entry: the stick, reach and inner radius already sit in
            // Data.
            BulletFiring.SkillOptUpdate(node, (Data)node.data!, c.BulletID, c.PlayGapFrame, c.RandomPosInInnerArea);
        }
    }

    public sealed class PlayBulletParabola : BaseActionHandler<PlayBulletParabola.Data>
    {
        public sealed class Data : IActionData
        {
            public float extrafloat;
            public Vector3 casterPos;
            public Vector2 optPercent;
            public float length;
            public float innerLength;

            /// <summary>The caster's rotation after the entry's turn; a zero aim keeps it.</summary>
            internal Quaternion casterRotation = Quaternion.Identity;

            internal bool aimed;

            /// <summary>
            /// As in the other Data, the caster's position and rotation are left over and count
            /// only once aimed is set again. extrafloat is rewritten by every Lob before it is
            /// read.
            /// </summary>
            public override void Reset()
            {
                optPercent = Vector2.Zero;
                length = 0f;
                innerLength = 0f;
                aimed = false;
            }
        }

        public PlayBulletParabola() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayBulletParabolaConfig)node.config!;
            var data = (Data)node.data!;
            if (c.BulletID <= 0 || BulletFiring.Caster(node) is not { } caster) return;
            // The out arguments write straight into Data, so a failed aim leaves zeros there and
            // aimed stays unset.
            if (!BulletFiring.TryAim(caster, c.SkillID, out data.optPercent, out data.length, out data.innerLength)) return;
            data.aimed = true;
            // Position and rotation must be read after TryAim, because the aim may turn the
            // caster.
            data.casterPos = caster.Position;
            data.casterRotation = caster.Rotation;
            if (c.PlayGapFrame <= 0) Lob(caster, data, c.BulletID, c.RandomPosInInnerArea);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayBulletParabolaConfig)node.config!;
            var data = (Data)node.data!;
            if (!data.aimed || c.BulletID <= 0 || !BulletFiring.IsShot(c.PlayGapFrame, node.updateCnt)) return;
            if (BulletFiring.Caster(node) is { } caster) Lob(caster, data, c.BulletID, c.RandomPosInInnerArea);
        }

        /// <summary>
        /// Computes direction and distance in stick units, where a length of 1 means the skill's
        /// full reach, then turns them into a rotation and a flight distance.
        /// </summary>
        static void Lob(ICharacter caster, Data data, int bulletID, bool scatter)
        {
            var v = data.optPercent;
            if (scatter && data.innerLength > 0f)
            {
                float inner = data.innerLength;
                // Picks a point inside the inner circle: first x, then y within the half chord
                // left at that x. With inner 5 and rx 3, h is sqrt(25 - 9) = 4, so ry lies between
                // -4 and 4. The Max keeps a rounding error at the rim from giving Sqrt a negative
                // number.
                float rx = PureAPI.GetRandom(-inner, inner);
                float h = MathF.Sqrt(MathF.Max(0f, inner * inner - rx * rx));
                float ry = PureAPI.GetRandom(-h, h);
                // The scatter is in world units and the stick is a share of the reach, so both are
                // joined in world units and divided back. With length 10, stick (0.5, 0) and
                // scatter (3, 4), v is (0.8, 0.4) and the flight distance about 8.94.
                v = (new Vector2(rx, ry) + data.optPercent * data.length) / data.length;
            }
            data.extrafloat = v.Length() * data.length;
            var d = OmbrelAPI.WorldDirConvertCameraDir(new Vector3(v.X, 0f, v.Y));
            // A direction this close to zero gives no heading to look along, so the rotation
            // stored at entry is used.
            var rotation = d.LengthSquared() < 1e-10f ? data.casterRotation : Rotations.LookRotation(d, Vectors.Up);
            var bullet = BulletMgr.Instance?.CreateBullet(caster.NodeID, caster, bulletID, Vector3.Zero, false, 0, data.casterPos, rotation);
            // CreateBullet gets no distance, so it is set on the bullet afterwards; without a
            // manager or a bullet this step is skipped.
            if (bullet is not null) bullet.extraFloat = data.extrafloat;
        }
    }

    public static partial class BulletFiring
    {
        public const string SkillNotOwnedMessage = "Bullet aim skill not owned by the caster: ";

        /// <summary>
        /// The stick of the cast and the skill's reach; turns the caster to a non-zero stick. False without a skill
        /// manager or when the caster does not own the skill (logged).
        /// </summary>
        public static bool TryAim(ICharacter caster, int skillID, out Vector2 optPercent, out float length, out float innerLength)
        {
            // Zeroed first so that both early returns leave defined values in the caller's fields.
            optPercent = Vector2.Zero;
            length = innerLength = 0f;
            if (caster.GetChild<SkillMgrComponent>() is not { } skills) return false;
            if (skills.GetSkill(skillID) is not { } skill)
            {
                Log.Error(SkillNotOwnedMessage + skillID);
                return false;
            }
            optPercent = skills.mCurSkillOptPercent;
            // Reach and inner radius are read for the skill's level at this moment; a level gained
            // during the action does not change the shots still to come.
            length = CfgReader.GetSkill_SkillAreaSize(skill.skillID, skill.skillLevel);
            innerLength = CfgReader.GetSkill_SkillInnerAreaSize(skill.skillID, skill.skillLevel);
            if (optPercent.LengthSquared() >= 1e-10f)
                caster.movement?.ForceRotateOp(optPercent, true);
            // A centred stick is still a valid aim: the caster is not turned, and the offset or
            // distance is simply zero before any scatter.
            return true;
        }

        public static void SkillOptEnter(ActionNode node, PlayBulletBySkillOpt.Data data, int bulletID, int gap, bool scatter, int skillID)
        {
            if (bulletID <= 0 || Caster(node) is not { } caster) return;
            if (!TryAim(caster, skillID, out data.optPercent, out data.length, out data.innerLength)) return;
            data.aimed = true;
            data.casterPos = caster.Position;
            data.casterRotation = caster.Rotation;
            AimOffset(data, scatter);
            if (gap <= 0) FireAimed(caster, data, bulletID);
        }

        public static void SkillOptUpdate(ActionNode node, PlayBulletBySkillOpt.Data data, int bulletID, int gap, bool scatter)
        {
            if (!data.aimed || bulletID <= 0 || !IsShot(gap, node.updateCnt) || Caster(node) is not { } caster) return;
            // The offset is rebuilt from the stored stick instead of being added to, so each shot
            // gets its own scatter and the scatter never adds up from shot to shot.
            AimOffset(data, scatter);
            FireAimed(caster, data, bulletID);
        }

        static void AimOffset(PlayBulletBySkillOpt.Data data, bool scatter)
        {
            // Stick y becomes z on the ground plane. Stick (0.5, 0) with length 10 gives (5, 0, 0)
            // before the conversion.
            data.offset = OmbrelAPI.WorldDirConvertCameraDir(new Vector3(data.optPercent.X * data.length, 0f, data.optPercent.Y * data.length));
            if (!scatter || data.innerLength <= 0f) return;
            // The axes are rolled independently, so the scatter area is a square and not a circle
            // as in Lob: with innerLength 2 each axis moves by up to 2, and a corner lies about
            // 2.83 away. It is added after the conversion, so the square is not turned with the
            // aim.
            data.offset.X += PureAPI.GetRandom(-1f, 1f) * data.innerLength;
            data.offset.Z += PureAPI.GetRandom(-1f, 1f) * data.innerLength;
        }

        static void FireAimed(ICharacter caster, PlayBulletBySkillOpt.Data data, int bulletID) =>
            BulletMgr.Instance?.CreateBullet(caster.NodeID, caster, bulletID, data.offset, false, 0, data.casterPos, data.casterRotation);
    }
}
