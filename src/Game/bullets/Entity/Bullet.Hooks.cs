using System.Numerics;

namespace Bullets;

public sealed partial class Bullet
{
    /// <summary>The soft destroy: no penetrations left, forced; the bullet's next step removes it.</summary>
    public void DestroyBullet()
    {
        LeftPenetrateCount = 0;
        IsForceDestroy = true;
    }

    /// <summary>The penetration roll after a hit: a veto first, then a draw against the probability.</summary>
    public void BulletPenetrate(List<int> beHitterList)
    {
        if (onBulletPenetrate is { } vetoes)
        {
            foreach (var veto in Delegate.EnumerateInvocationList(vetoes))
            {
                if (veto(beHitterList)) return;
            }
        }
        int r = PureAPI.GetRandom(0, 100);
        if (PenetrateProbability * 100f > r)
        {
            if (PenetrateCount != 0) LeftPenetrateCount -= 1;
            return;
        }
        LeftPenetrateCount = 0;
        IsForceDestroy = true;
    }

    /// <summary>More penetrations, unless the bullet is marked for removal or has no limit.</summary>
    public void AddLeftPenetrateCount(int count)
    {
        if (!IsForceDestroy && PenetrateCount != 0) LeftPenetrateCount += count;
    }

    public void ReduceBeHitCount()
    {
        if (BeHitCount < 1) return;
        LeftBeHitCount -= 1;
        if (LeftBeHitCount <= 0) DestroyBullet();
    }

    public void AddHitTarget(int nodeID)
    {
        if (HitTargets is { } targets && !targets.Contains(nodeID)) targets.Add(nodeID);
    }

    public void HitBefore(OnHitData data) => onHitBefore?.Invoke(data);

    public void HitTarget(OnHitData data)
    {
        BulletHitCount += 1;
        onHitTarget?.Invoke(data);
    }

    public void HitOnce(OnHitData data) => onHitOnce?.Invoke(data);

    public void AddEffect(TriggerTiming triggerTiming, int effectID) => mBulletPlayEffectComponent?.AddEffect(triggerTiming, effectID);

    public void RemoveEffect(TriggerTiming triggerTiming, int effectID) => mBulletPlayEffectComponent?.RemoveEffect(triggerTiming, effectID);

    public void PlayEffects(TriggerTiming triggerTiming) => mBulletPlayEffectComponent?.PlayEffects(triggerTiming);

    public void AddBullet(TriggerTiming triggerTiming, int bulletID) => mBulletPlayBulletComponent?.AddBullet(triggerTiming, bulletID);

    public void RemoveBullet(TriggerTiming triggerTiming, int bulletID) => mBulletPlayBulletComponent?.RemoveBullet(triggerTiming, bulletID);

    public void PlayBullets(TriggerTiming triggerTiming) => mBulletPlayBulletComponent?.PlayBullets(triggerTiming);

    public void SetSound(TriggerTiming triggerTiming, string soundPath) => mBulletPlaySoundComponent?.SetSound(triggerTiming, soundPath);

    public void RemoveSound(TriggerTiming triggerTiming) => mBulletPlaySoundComponent?.RemoveSound(triggerTiming);

    public void PlaySound(TriggerTiming triggerTiming) => mBulletPlaySoundComponent?.PlaySound(triggerTiming);

    /// <summary>Adds the velocity to the position. No block area is ever added, so no move is corrected.</summary>
    public void DoMove(Vector3 velocity) => Position += velocity;
}
