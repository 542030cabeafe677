namespace Bullets;

/// <summary>The effect ids a bullet plays at a timing; the same id added twice stays twice.</summary>
public sealed class BulletPlayEffectComponent : IBulletComponent
{
    public Dictionary<TriggerTiming, List<int>>? mTimingEffects;

    public override void Ctor()
    {
        base.Ctor();
        TimingLists.Empty(ref mTimingEffects);
    }

    public void AddEffect(TriggerTiming triggerTiming, int effectID) => TimingLists.Add(mTimingEffects, triggerTiming, effectID);

    public void RemoveEffect(TriggerTiming triggerTiming, int effectID) => TimingLists.Remove(mTimingEffects, triggerTiming, effectID);

    public void PlayEffects(TriggerTiming triggerTiming)
    {
        if (mTimingEffects is null || !mTimingEffects.TryGetValue(triggerTiming, out var ids)) return;
        for (int i = 0; i < ids.Count; i++) PlayEffect(ids[i]);
    }

    /// <summary>Plays a timed effect in the world at the bullet's pose.</summary>
    public void PlayEffect(int effectID)
    {
        if (mBullet is not { } bullet) return;
        EffectEmitter.PlayEffect(effectID, bullet.NodeID, null, System.Numerics.Vector3.Zero, 1f, bullet.Position, bullet.Rotation, 0, null, false, false, null);
    }
}

/// <summary>The one sound key a bullet plays at each timing.</summary>
public sealed class BulletPlaySoundComponent : IBulletComponent
{
    public Dictionary<TriggerTiming, string>? mTimingSound;

    public override void Ctor()
    {
        base.Ctor();
        if (mTimingSound is null) mTimingSound = [];
        else mTimingSound.Clear();
    }

    /// <summary>Replaces the timing's key.</summary>
    public void SetSound(TriggerTiming triggerTiming, string soundPath)
    {
        if (mTimingSound is not null) mTimingSound[triggerTiming] = soundPath;
    }

    public void RemoveSound(TriggerTiming triggerTiming) => mTimingSound?.Remove(triggerTiming);

    public void PlaySound(TriggerTiming triggerTiming)
    {
        if (mTimingSound is not null && mTimingSound.TryGetValue(triggerTiming, out var key)) PlaySound(key);
    }

    /// <summary>A placed sound at the bullet on the main pool.</summary>
    public void PlaySound(string soundPath)
    {
        if (mBullet is { } bullet) AudioManager.Instance?.Play3DSound(soundPath, bullet.Position, true);
    }
}

/// <summary>The child bullet configs a bullet fires at a timing, from its own position and rotation.</summary>
public sealed class BulletPlayBulletComponent : IBulletComponent
{
    public Dictionary<TriggerTiming, List<int>>? mTimingBullets;

    public override void Ctor()
    {
        base.Ctor();
        TimingLists.Empty(ref mTimingBullets);
    }

    public void AddBullet(TriggerTiming triggerTiming, int BulletID) => TimingLists.Add(mTimingBullets, triggerTiming, BulletID);

    public void RemoveBullet(TriggerTiming triggerTiming, int BulletID) => TimingLists.Remove(mTimingBullets, triggerTiming, BulletID);

    public void PlayBullets(TriggerTiming triggerTiming)
    {
        if (mTimingBullets is null || !mTimingBullets.TryGetValue(triggerTiming, out var ids)) return;
        for (int i = 0; i < ids.Count; i++) PlayBullet(ids[i]);
    }

    public void PlayBullet(int bulletID)
    {
        if (mBullet is { } bullet) BulletMgr.Instance?.CreateBullet(bullet.CasterNodeID, bullet, bulletID);
    }
}

static class TimingLists
{
    /// <summary>A new map, or the kept one with every list emptied (the lists stay for the next use).</summary>
    public static void Empty(ref Dictionary<TriggerTiming, List<int>>? map)
    {
        if (map is null)
        {
            map = [];
            return;
        }
        foreach (var list in map.Values) list.Clear();
    }

    public static void Add(Dictionary<TriggerTiming, List<int>>? map, TriggerTiming timing, int id)
    {
        if (map is null) return;
        if (!map.TryGetValue(timing, out var list))
        {
            list = [];
            map.Add(timing, list);
        }
        list.Add(id);
    }

    public static void Remove(Dictionary<TriggerTiming, List<int>>? map, TriggerTiming timing, int id)
    {
        if (map is not null && map.TryGetValue(timing, out var list)) list.Remove(id);
    }
}
