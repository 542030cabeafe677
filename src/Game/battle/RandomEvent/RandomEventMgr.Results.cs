using System.Globalization;
using System.Numerics;
using Engine;

namespace RandomEvent;

public sealed partial class RandomEventMgr
{
    public const int ResultFlipSkill = 3;
    public const int ResultRaid = 4;
    /// <summary>
    /// Values of a raid row's Type; CreateEventEnemy brings nothing in for any other value, though
    /// the arrival warning still shows.
    /// </summary>
    public const int RaidEnemies = 1;
    public const int RaidFollowers = 2;
    public const int RaidDrops = 3;
    public const float ArrivalWarningSeconds = 3f;
    public const string TempIDError = "RandomEventMgr TodoResult TempID error, eventID:";
    public const string WeightError = "RandomEventMgr TodoResult event error, eventID:";
    public const string AttrCountError = "RandomEventMgr TodoResult, attrs.Count != attrRates.Count, eventID:";
    public const string PointError = "RandomEvent point is null, eventID:";
    public const string LiveTimeError = "RandomEvent follower LiveTime too short, eventID:";
    const int HellSceneType = 6;
    const int HeroSceneType = 5;
    const int TrunkSceneType = 1;

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Carries out an event's result: a flip-skill offer or an announced raid.</summary>
    public void TodoResult(int eventID)
    {
        var row = CfgReader.CfgStageRandomEvent is null ? null : CfgReader.GetStageRandomEventData(eventID);
        // A missing table or row gives result type 0, which matches neither result, so the event
        // ends here without a log entry.
        int resultType = row?.ResultType ?? 0;
        int tempID = row?.TempID ?? 0;
        // A flip-skill offer names a BattleItem row, so only a raid needs its StageRaid row.
        if (resultType == ResultFlipSkill)
        {
            BattleLogic.Instance?.PickUpFlipSkill(tempID);
            return;
        }
        if (resultType != ResultRaid) return;
        var raid = CfgReader.CfgStageRaid is null ? null : CfgReader.GetStageRaidData(tempID);
        if (raid is null)
        {
            Log.Error(TempIDError + Text(eventID) + ", TempID:" + Text(tempID));
            return;
        }
        ChooseAttrLists(raid, out var names, out var rates);
        if (raid.Weight is not { Count: > 0 })
        {
            Log.Error(WeightError + Text(eventID));
            return;
        }
        if (!string.IsNullOrEmpty(raid.Tips))
            STCore.ShowCommonTips(STCore.GetLocalizationText(LanguageModule.Global, raid.Tips), raid.delayExcute, true);
        // Only a delayed raid shakes, which matches PendingRaid.Arrive: it calls StopWarning only
        // when the delay is above 0.
        if (raid.delayExcute > 0) ShakeWarning(eventID, raid.RaidPointID);
        var multipliers = new Dictionary<AttrHash, float>();
        int nameCount = names?.Count ?? 0;
        int rateCount = rates?.Count ?? 0;
        // Names and rates pair up by position; a name that is no AttrHash is skipped, and a
        // repeated name keeps its last rate.
        for (int i = 0; i < nameCount && i < rateCount; i++)
        {
            if (CfgEnumName<AttrHash>.TryParse(names![i], out var id)) multipliers[id] = rates![i];
        }
        // Lists of unequal length stop the raid: 3 names with 2 rates start nothing. A scene type
        // without lists gives 0 and 0, so the raid goes on with no multipliers.
        if (nameCount != rateCount)
        {
            Log.Error(AttrCountError + Text(eventID));
            return;
        }
        // The delay is in seconds; PendingRaid turns 3 into 3000 ms of logic time and treats a
        // negative delay as 0.
        PendingRaid.Start(this, eventID, tempID, multipliers, raid.Count, raid.delayExcute);
    }

    void ChooseAttrLists(CfgStageRaidData raid, out List<string>? names, out List<float>? rates)
    {
        // Without the stage table the scene type is 0, which selects no lists.
        int sceneType = CfgReader.CfgStageMotif is null ? 0 : CfgReader.GetStageMotif_SceneType(mStageID);
        (names, rates) = sceneType switch
        {
            HellSceneType => (raid.HellAttrs, raid.HellAttrRates),
            HeroSceneType => (raid.HeroAttrs, raid.HeroAttrRates),
            TrunkSceneType => (raid.TrunkAttrs, raid.TrunkAttrRates),
            _ => ((List<string>?)null, (List<float>?)null),
        };
    }

    /// <summary>The first warning animator (largest z first) not beyond the raid point, else the last, shakes for the event.</summary>
    void ShakeWarning(int eventID, int pointID)
    {
        // One animator per event: a second shake for the same id would overwrite the entry
        // StopWarning needs to find the first one.
        if (BattleLogic.Instance is not { } logic || raidWarnAnimDic.ContainsKey(eventID)) return;
        if (logic.mRaidDatas is null || !logic.mRaidDatas.TryGetValue(pointID, out var point)) return;
        var anims = logic.raidWarnAnims;
        if (anims.Count == 0) return;
        var chosen = anims[^1];
        // The break relies on the list running from largest z to smallest. With animators at z 30,
        // 20 and 10, a point at z 25 picks the one at 20; a point at z 5 matches none and keeps
        // the last, at 10.
        for (int i = 0; i < anims.Count; i++)
        {
            if (anims[i].SceneObject.Transform.Position.Z <= point.Position.Z)
            {
                chosen = anims[i];
                break;
            }
        }
        chosen.SetBool(BattleLogic.ShakeParameter, true);
        raidWarnAnimDic[eventID] = chosen;
    }

    /// <summary>A pending raid has arrived: its warning animator stands still again.</summary>
    internal void StopWarning(int eventID)
    {
        // No entry means no warning was started for this event, for example because the stage has
        // no warning animators. The entry goes first, so it is dropped even when the animator did
        // not outlive the delay.
        if (!raidWarnAnimDic.Remove(eventID, out var animator)) return;
        if (Engine.Object.Alive(animator)) animator.SetBool(BattleLogic.ShakeParameter, false);
    }

    /// <summary>Brings a queued raid group in: its warning, then enemies, allied followers or drops at the raid point.</summary>
    public void CreateEventEnemy(int eventID, int tempID, Dictionary<AttrHash, float>? attrDic)
    {
        var raid = CfgReader.CfgStageRaid is null ? null : CfgReader.GetStageRaidData(tempID);
        if (raid is null)
        {
            Log.Error(TempIDError + Text(eventID) + ", TempID:" + Text(tempID));
            return;
        }
        if (!string.IsNullOrEmpty(raid.Tips1))
        {
            var text = STCore.GetLocalizationText(LanguageModule.Global, raid.Tips1);
            UIWarningPanel.Show(text, ArrivalWarningSeconds, string.Empty);
        }
        var weights = new WeightDataList<int>();
        var weightList = raid.Weight;
        // The key stored with each weight is its position, not an id: weights 10 and 30 get keys 0
        // and 1, which TryMember later looks up in IDList. The total is updated once all are
        // added, before any draw.
        for (int i = 0; i < (weightList?.Count ?? 0); i++) weights.AddWeight(weightList![i], i);
        weights.UpdateTotalWeight();
        var logic = BattleLogic.Instance;
        TransformData point = default;
        // Without a referee, raid points or this point's id, hasPoint is false and point keeps its
        // default value.
        bool hasPoint = logic?.mRaidDatas is { } points && points.TryGetValue(raid.RaidPointID, out point);
        switch (raid.Type)
        {
            case RaidDrops:
                if (raid.IDList is not { Count: > 0 } items) break;
                if (!hasPoint)
                {
                    LogPoint(eventID, raid.RaidPointID);
                    break;
                }
                // Drops ignore the weights and Count: each listed id falls once, as a single item,
                // at the raid point.
                for (int i = 0; i < items.Count; i++)
                    EventMgr.Instance.Dispatch(EventDefine.EnemyDropItem, new DropItem(items[i], 1, point.Position));
                break;
            case RaidFollowers:
                if (!hasPoint)
                {
                    LogPoint(eventID, raid.RaidPointID);
                    break;
                }
                CreateFollowers(eventID, raid, weights, point.Position);
                break;
            case RaidEnemies:
                // Unlike drops and followers, enemies still come when the point is missing; the
                // error is logged and they get the default transform.
                if (!hasPoint) LogPoint(eventID, raid.RaidPointID);
                if (logic is not null) CreateEnemies(logic, raid, weights, hasPoint ? point : default, attrDic);
                break;
        }
    }

    static void LogPoint(int eventID, int pointID) => Log.Error(PointError + Text(eventID) + ", PointID:" + Text(pointID));

    static void CreateFollowers(int eventID, CfgStageRaidData raid, WeightDataList<int> weights, Vector3 position)
    {
        // Followers take their owner's node id and camp from the main player, so none can be made
        // without one.
        if (CharacterMgr.MainPlayer is not { } player) return;
        for (int n = 0; n < raid.Count; n++)
        {
            int b = weights.RandomKey(false);
            // A draw without a matching id is skipped, not repeated, so fewer than Count followers
            // may come.
            if (!TryMember(raid, b, out int followerID, out int attrID)) continue;
            var row = CfgReader.CfgFollower is null ? null : CfgReader.GetFollowerData(followerID);
            // The life time is read from the second entry, so a row with fewer than two is logged
            // and skipped.
            if (row?.LiveTime is not { Count: >= 2 } lives)
            {
                Log.Error(LiveTimeError + Text(eventID) + ", FollowerID:" + Text(followerID));
                continue;
            }
            var follower = FollowerFactory.CreateFollower(player.NodeID, player.CampType, followerID, position, 1, true, attrID);
            follower?.SetLifeTime(lives[1]);
        }
    }

    static void CreateEnemies(BattleLogic logic, CfgStageRaidData raid, WeightDataList<int> weights, TransformData point,
        Dictionary<AttrHash, float>? attrDic)
    {
        if (raid.Count <= 0) return;
        var members = new List<EnemyDataInOrder>(raid.Count);
        for (int n = 0; n < raid.Count; n++)
        {
            int b = weights.RandomKey(false);
            if (!TryMember(raid, b, out int enemyID, out int attrID)) continue;
            members.Add(new EnemyDataInOrder
            {
                ServerNodeID = BattleIDAllocator.AllocateBattleNodeID(),
                EnemyID = enemyID,
                AttrID = attrID,
                DropIDList = raid.DropID,
                Trans = point,
            });
        }
        // Returning before the wait count is raised matters, because no spawner would start to
        // lower it again.
        if (members.Count == 0) return;
        // RaidSpawner takes the same number off after its last run, so the count must use the
        // members really drawn: with Count 5 and 2 failed draws it rises by 3 and later falls by
        // 3.
        logic.ChangeWaitCreateEnemyCount(members.Count);
        if (raid.CleanTag == 1) logic.RecordEnemyData(members);
        RaidSpawner.Start(logic, raid, members, attrDic);
    }

    /// <summary>The candidate at position b; false (nothing made) when a list is too short for it.</summary>
    static bool TryMember(CfgStageRaidData raid, int b, out int id, out int attrID)
    {
        id = 0;
        attrID = 0;
        if (raid.IDList is not { } ids || b < 0 || b >= ids.Count) return false;
        id = ids[b];
        // A missing or short Attr list gives attribute id 0 and does not refuse the member: with
        // ids 11, 12 and the single Attr 7, position 1 yields 12 and 0, while position 2 returns
        // false.
        attrID = raid.Attr is { } attrs && b < attrs.Count ? attrs[b] : 0;
        return true;
    }
}
