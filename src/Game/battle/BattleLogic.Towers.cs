public sealed partial class BattleLogic
{
    /// <summary>The towers: their points and records, the crystal and the defence towers, the star skills chosen.</summary>
    public sealed class TowerState
    {
        /// <summary>
        /// Scene points by number, counted from 1; CreateAndSendTower looks up index + 1.
        /// </summary>
        public Dictionary<int, TransformData> mTowerDatas = new();
        /// <summary>
        /// Towers still in play by battle node id. Removing one also lowers the number of reports
        /// needed to begin.
        /// </summary>
        public Dictionary<int, TowerData> mAllTower = new();
        public bool isTowerExit;
        /// <summary>
        /// Rises with each OnTowerEnter before the stage begins and is compared with the size of
        /// mAllTower.
        /// </summary>
        public int towerReadyCount;
        /// <summary>
        /// This and tempTowerSkillID decide in CheckTowerSkill who can still grow, and are written
        /// to the resume record.
        /// </summary>
        public int tempCrystalSkillID;
        public int tempTowerSkillID;
        public Tower? crystal;
        public List<Tower> defenseTowers = new();
    }

    public TowerState Towers { get; } = new();

    public Dictionary<int, TransformData> mTowerDatas { get => Towers.mTowerDatas; set => Towers.mTowerDatas = value; }
    public Dictionary<int, TowerData> mAllTower { get => Towers.mAllTower; set => Towers.mAllTower = value; }
    public bool isTowerExit { get => Towers.isTowerExit; set => Towers.isTowerExit = value; }
    public int towerReadyCount { get => Towers.towerReadyCount; set => Towers.towerReadyCount = value; }
    public int tempCrystalSkillID { get => Towers.tempCrystalSkillID; set => Towers.tempCrystalSkillID = value; }
    public int tempTowerSkillID { get => Towers.tempTowerSkillID; set => Towers.tempTowerSkillID = value; }
    public Tower? crystal { get => Towers.crystal; set => Towers.crystal = value; }
    public List<Tower> defenseTowers { get => Towers.defenseTowers; set => Towers.defenseTowers = value; }
}
