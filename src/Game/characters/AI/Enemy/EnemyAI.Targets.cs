using System.Numerics;
using Engine;

/// <summary>The enemy's targets: the focus, the towers and the crystal, skill targets, and the screen test.</summary>
public sealed partial class EnemyAI
{
    /// <summary>The towers when focused on the crystal, else the nearest character of the other camps in search range.</summary>
    public ICharacter? GetFocusOnCharacter() => isFocusOnCrystal ? GetTowerTarget(mSearchRange) : GetSearchTarget();

    public ICharacter? GetSkillTargets(int skillID) => GetSkillTargets(skillID, CampHelper.GetNot(character.CampType));

    public ICharacter? GetSkillTargets(int skillID, int campType) => CharacterSearcher.GetNearest(character, GetSkillDistance(skillID), campType);

    /// <summary>The nearest searchable tower (the earlier on a tie), else the crystal, else none.</summary>
    public Tower? GetFinalTarget()
    {
        if (CharacterMgr.Instance is not { } mgr) return null;
        int camp = CampHelper.GetCampTypeByMask(enemy.CampType, (int)CampMask.Enemy);
        var position = enemy.Position;
        Tower? crystal = null;
        Tower? nearest = null;
        float nearestDistance = float.MaxValue;
        var towers = mgr.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++)
        {
            var tower = towers[i];
            if (!CharacterSearcher.CanBeSearch(enemy, tower, camp)) continue;
            if (tower.IsCrystal)
            {
                crystal = tower;
                continue;
            }
            float distance = OmbrelAPI.DistanceXZ(position, tower.Position);
            if (distance >= nearestDistance) continue;
            nearest = tower;
            nearestDistance = distance;
        }
        return nearest ?? crystal;
    }

    /// <summary>
    /// The nearest searchable tower closer than range; the crystal counts only when no other tower is searchable,
    /// so a tower out of range hides a crystal in range.
    /// </summary>
    public Tower? GetTowerTarget(float range)
    {
        if (CharacterMgr.Instance is not { } mgr) return null;
        int camp = CampHelper.GetCampTypeByMask(enemy.CampType, (int)CampMask.Enemy);
        var position = enemy.Position;
        Tower? crystal = null;
        Tower? nearest = null;
        bool anyTower = false;
        float nearestDistance = range;
        var towers = mgr.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++)
        {
            var tower = towers[i];
            if (!CharacterSearcher.CanBeSearch(enemy, tower, camp)) continue;
            if (tower.IsCrystal)
            {
                crystal = tower;
                continue;
            }
            anyTower = true;
            float distance = OmbrelAPI.DistanceXZ(position, tower.Position);
            if (distance >= nearestDistance) continue;
            nearest = tower;
            nearestDistance = distance;
        }
        if (anyTower) return nearest;
        return crystal is { IsDead: false } && OmbrelAPI.DistanceXZ(position, crystal.Position) < range ? crystal : null;
    }

    /// <summary>In view when x lies within the screen's ground extent less the margin; without a main camera always.</summary>
    public void CheckInView()
    {
        if (Camera.Main is null || InViewX(enemy.Position.X))
        {
            isInView = true;
            curCheckTime = 0f;
            return;
        }
        isInView = false;
    }

    bool InViewX(float x) =>
        OmbrelAPI.GetScreenLBWorldPos().X + viewOffset <= x && x <= OmbrelAPI.GetScreenRTWorldPos().X - viewOffset;

    /// <summary>The position with x clamped into the screen less the margin.</summary>
    public Vector3 GetEnterViewPos()
    {
        var position = enemy.Position;
        float right = OmbrelAPI.GetScreenRTWorldPos().X - viewOffset;
        float left = OmbrelAPI.GetScreenLBWorldPos().X + viewOffset;
        if (position.X > right) position.X = right;
        else if (position.X < left) position.X = left;
        return position;
    }

    /// <summary>The point itself when its cell is on the grid and it is not too high, else the enemy's own position.</summary>
    public Vector3 OnGridOrOwn(Vector3 point)
    {
        if (AstarMapMgr.Instance is not { } grid || grid.IsOutofMap(point) || point.Y > GlobalDefine.AirCharacterHeight + 3f) return enemy.Position;
        return point;
    }
}
