/*
 * Fires volleys of bullets around the caster, either scattered in a sphere or spread as a ring.
 * Both handlers unpack their config and call BulletFiring, which fires at entry when the gap is
 * zero or less and otherwise asks IsShot on each update. They differ in where the centre comes
 * from: the sphere's is stored in Data at entry and reused, while the ring stores nothing and gets
 * the caster and offset anew for each shot.
 */
using System.Numerics;
using Orvel.AM;

namespace Character
{
    /// <summary>Bullets at random points of a sphere around a centre fixed at entry.</summary>
    [ActionConfig(typeof(PlayGatlingBullets))]
    public class PlayGatlingBulletsConfig : HoldFrames
    {
        public int BulletID;

        /// <summary>World axes, not turned with the caster.</summary>
        public Vector3 CenterOffset;

        public float Radius;
        public int PlayGapFrame;
        public int PerShotBulletCount = 1;
    }

    /// <summary>An evenly spaced ring of outward-facing bullets at the caster's centre height.</summary>
    [ActionConfig(typeof(PlayHedgehogBullets))]
    public class PlayHedgehogBulletsConfig : HoldFrames
    {
        public int BulletID;

        /// <summary>Only x and z are used.</summary>
        public Vector3 CenterOffset;

        public float Radius;
        public int PlayGapFrame;
        public int PerShotBulletCount = 1;
    }

    public sealed class PlayGatlingBullets : BaseActionHandler<PlayGatlingBullets.Data>
    {
        public sealed class Data : IActionData
        {
            /// <summary>
            /// Written by GatlingEnter and only read afterwards, so entry has to run before the
            /// updates.
            /// </summary>
            public Vector3 centerPos;

            public override void Reset() => centerPos = Vector3.Zero;
        }

        public PlayGatlingBullets() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayGatlingBulletsConfig)node.config!;
            BulletFiring.GatlingEnter(node, (Data)node.data!, c.BulletID, c.CenterOffset, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayGatlingBulletsConfig)node.config!;
            // CenterOffset is not passed, because it is already part of the stored centre.
            BulletFiring.GatlingUpdate(node, (Data)node.data!, c.BulletID, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }
    }

    public sealed class PlayHedgehogBullets : BaseActionHandler<PlayHedgehogBullets.Data>
    {
        public sealed class Data : IActionData
        {
            public override void Reset()
            {
            }
        }

        public PlayHedgehogBullets() : base(DataPoolSize, DataPoolSize)
        {
        }

        public override void OnEnter(ActionNode node)
        {
            var c = (PlayHedgehogBulletsConfig)node.config!;
            BulletFiring.HedgehogHook(node, true, c.BulletID, c.CenterOffset, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }

        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
            var c = (PlayHedgehogBulletsConfig)node.config!;
            BulletFiring.HedgehogHook(node, false, c.BulletID, c.CenterOffset, c.Radius, c.PlayGapFrame, c.PerShotBulletCount);
        }
    }

    public static partial class BulletFiring
    {
        public static void GatlingEnter(ActionNode node, PlayGatlingBullets.Data data, int bulletID, Vector3 offset, float radius, int gap, int count)
        {
            if (bulletID <= 0 || radius <= 0f || Caster(node) is not { } caster) return;
            // Adds the offset without any rotation: a centre position of (1, 1, 0) and an offset
            // of (0, 2, 0) give (1, 3, 0) whichever way the caster faces. It is stored even when
            // nothing fires now, since later shots need it.
            data.centerPos = caster.CenterPosition + offset;
            if (gap <= 0) Gatling(caster, bulletID, data.centerPos, radius, count);
        }

        public static void GatlingUpdate(ActionNode node, PlayGatlingBullets.Data data, int bulletID, float radius, int gap, int count)
        {
            // The caster is still needed to create the bullets, but its current position does not
            // move the sphere.
            if (bulletID <= 0 || radius <= 0f || !IsShot(gap, node.updateCnt) || Caster(node) is not { } caster) return;
            Gatling(caster, bulletID, data.centerPos, radius, count);
        }

        /// <summary>The ring at entry when there is no interval, else on each shot update.</summary>
        public static void HedgehogHook(ActionNode node, bool entering, int bulletID, Vector3 offset, float radius, int gap, int count)
        {
            // An id, radius or count of zero or less turns the ring off for entry and updates
            // alike.
            if (bulletID <= 0 || radius <= 0f || count <= 0) return;
            // The flag lets both hooks share one method without firing twice for one config. With
            // gap 0 the entry fires; with gap 5 the entry gives false and the updates decide
            // through IsShot.
            bool fires = entering ? gap <= 0 : IsShot(gap, node.updateCnt);
            if (fires && Caster(node) is { } caster) Hedgehog(caster, bulletID, offset, radius, count);
        }
    }
}
