using System.Globalization;
using System.Numerics;
using Engine;
using Movement;

/// <summary>An enemy's spawn record.</summary>
public struct EnemyData
{
    public int ServerNodeID;
    public int EnemyConfigID;

    /// <summary>Row of the enemy template table with the base attributes.</summary>
    public int AttrID;

    /// <summary>Spawn point; its height is replaced by the ground height.</summary>
    public Vector3 Position;

    public int MonsterLevel;
}

/// <summary>Makes every enemy: a template's attributes scaled per spawn, views pooled per model path.</summary>
public static class EnemyFactory
{
    static readonly EnemySpawnKind s_kind = new();

    /// <summary>The game's pool of enemy views, one pool per model path.</summary>
    public static InstanceDictPoolAsync mViewObjDictPool => SpawnViews<Enemy>.Pool;

    /// <summary>The enemy of the record, or none (logged) without its row.</summary>
    public static Enemy? CreateEnemy(EnemyData data, bool enableAI, Dictionary<AttrHash, float>? rates = null)
    {
        var row = CharacterRows.Enemy(data.EnemyConfigID);
        if (row is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "CreateEnemy config is null, EnemyConfigID: {0}", data.EnemyConfigID));
            return null;
        }
        var position = data.Position;
        position.Y = OmbrelAPI.GetGroundHeight(position, row.IsAirUnit == 1);
        var enemy = new Enemy(data.ServerNodeID)
        {
            EnemyConfigID = data.EnemyConfigID,
            CampType = (int)global::CampType.Enemy,
            AttrID = data.AttrID,
            Level = data.MonsterLevel,
            Height = row.BodyHeight,
            Radius = row.BodyRadius,
            Position = position,
            InitPos = position,
            dropIDList = null,
        };
        CreateViewObj(enemy, enableAI, row);
        CreateAttr(enemy, data.AttrID, rates);
        enemy.attackTag = row.AttackTag;
        PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.EnemySpawn, enemy, row.Tag);
        if (row.IsAirUnit > 0) PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.AirEnemySpawn, enemy, row.Tag);
        return enemy;
    }

    public static void CreateViewObj(Enemy enemy, bool enableAI, CfgEnemyData row)
    {
        if (string.IsNullOrEmpty(row.ResPath))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "CreateViewObj resPath is null, EnemyConfigID: {0}", enemy.EnemyConfigID));
            return;
        }
        var job = SpawnJob.Get(s_kind, enemy, row.ResPath, row);
        job.SetRowBody(row.AMName, row.Shape, row.LayerType, row.IsAirUnit, row.ModelType, row.PushType, enableAI);
        SpawnRoad.Start(job);
    }

    /// <summary>
    /// The template's attributes, each times its rate (a missing map, id or a rate of 0 counts as 1); speed, attack
    /// and health also scale by their stage affix (value + 1). Health is whole, truncated toward zero. A missing
    /// template reads 0.
    /// </summary>
    public static void CreateAttr(Enemy enemy, int templateID, Dictionary<AttrHash, float>? rates)
    {
        if (enemy.Attr is not { } attr) return;
        var t = CharacterRows.EnemyTemplate(templateID);
        float hp = MathF.Truncate((float)(AffixScale(EAffixType.EnemyHP) * (float)(Rate(rates, AttrHash.HPMax) * (t?.HPMax ?? 0))));
        attr.SetAttr(AttrHash.GroundMoveSpeed,
            (float)(AffixScale(EAffixType.EnemySpeed) * (float)((t?.GroundMoveSpeed ?? 0f) * Rate(rates, AttrHash.GroundMoveSpeed))));
        attr.SetAttr(AttrHash.AttackVal, (float)(AffixScale(EAffixType.EnemyAttack) * (float)(Rate(rates, AttrHash.AttackVal) * (t?.AttackVal ?? 0))));
        attr.SetAttr(AttrHash.HPMax, hp);
        attr.SetAttr(AttrHash.HPCur, hp);
        attr.SetAttr(AttrHash.HPPct, 1f);
        attr.SetAttr(AttrHash.FixedDmgReduceVal, Rate(rates, AttrHash.FixedDmgReduceVal) * (t?.FixedDmgReduceVal ?? 0));
        attr.SetAttr(AttrHash.CriticalVal, Rate(rates, AttrHash.CriticalVal) * (t?.CriticalVal ?? 0));
    }

    static float AffixScale(EAffixType type) => (float)(AffixDataHelper.GetEffectVal(type, 0f) + 1f);

    static float Rate(Dictionary<AttrHash, float>? rates, AttrHash id) =>
        rates is not null && rates.TryGetValue(id, out float rate) && rate != 0f ? rate : 1f;

    /// <summary>The enemy's view back to the pool of its model path, and unbound; nothing without a view.</summary>
    public static void RecycleViewObj(Enemy enemy) =>
        SpawnRoad.RecycleView(enemy, mViewObjDictPool, CharacterRows.Enemy(enemy.EnemyConfigID)?.ResPath);

    /// <summary>Destroys every cached view and forgets the pools.</summary>
    public static void OnChangeScene() => mViewObjDictPool.Clear();

    sealed class EnemySpawnKind : SpawnKind
    {
        public override InstanceDictPoolAsync ViewPool => mViewObjDictPool;

        public override float? Mass => RigidbodyMovement.MassLight;

        public override int FrameSkip => 1;

        public override bool SetsPushType => true;

        /// <summary>A new view is named after the model and the config id.</summary>
        public override void OnNewView(SpawnJob job, SceneObject view) =>
            view.Name = job.ResPath.Replace("Characters/", string.Empty, StringComparison.Ordinal) + "_"
                + ((Enemy)job.Character).EnemyConfigID.ToString(CultureInfo.InvariantCulture);

        public override void AddComponents(SpawnJob job)
        {
            var enemy = job.Character;
            enemy.actionMachineComponent?.SetSlowUpdate(SimplePerformance.slowUpdateAM);
            enemy.AddChild(new OutOfControlStateComponent());
            enemy.AddChild(new AstarComponent());
            enemy.AddChild(new FollowerComponent());
            if (job.Row is CfgEnemyData { EnemyAIID: > 0 })
            {
                var ai = new EnemyAI2Component { isEnable = job.EnableAI };
                enemy.AddChild(ai);
                ((Enemy)enemy).enemyAICom = ai;
            }
            SpawnRoad.AddAOI(enemy, true, 0);
            if (job.Row is CfgEnemyData { ShowBar: true }) enemy.AddChild(new BloodBarComponent());
            var view = enemy.sceneObject!;
            (view.GetComponent<MaterialController>() ?? view.AddComponent<MaterialController>()).needShowFlashWhite();
        }

        public override void RecycleView(ICharacter character) => RecycleViewObj((Enemy)character);
    }
}
