/*
 * Builds the hero from a spawn record and hands it back without waiting for its view. CreatePlayer
 * fills the node from the config row, starts the view through SpawnRoad and then writes the
 * starting attributes. Once the view is there, SpawnRoad calls back into the private kind, which
 * adds the components, sets the tag and, for the self player, hooks up weapon, camera and event. A
 * missing row does not stop the creation: the hero comes back with zero size, zero health and no
 * view.
 */
using System.Numerics;
using Engine;
using Movement;

/// <summary>The hero's spawn record.</summary>
public struct PlayerData
{
    public int PlayerConfigID;
    public long UID;

    /// <summary>The hero steered here: the registry's main player, followed by the camera.</summary>
    public bool IsSelfPlayer;

    /// <summary>Spawn point; its height is replaced by the ground height.</summary>
    public Vector3 Position;
}

/// <summary>Makes the hero: a new view every time, a capsule on the player layer, tagged "MainPlayer".</summary>
public static class PlayerFactory
{
    public const string MainPlayerTag = "MainPlayer";

    static readonly PlayerSpawnKind s_kind = new();

    public static Player CreatePlayer(PlayerData data)
    {
        var position = data.Position;
        position.Y = OmbrelAPI.GetGroundHeight(position, false);
        var row = CharacterRows.Player(data.PlayerConfigID);
        var player = new Player
        {
            PlayerConfigID = data.PlayerConfigID,
            UID = data.UID,
            CampType = (int)global::CampType.Player,
            IsSelfPlayer = data.IsSelfPlayer,
            Height = row?.BodyHeight ?? 0f,
            Radius = row?.BodyRadius ?? 0f,
            Position = position,
            bornPosition = position,
        };
        CreateViewObj(player);
        CreateAttr(player);
        return player;
    }

    /// <summary>
    /// PlayerConfigID, Position, Height and Radius must be set before the call, because the row,
    /// the instantiate point and the body are taken from them.
    /// </summary>
    public static void CreateViewObj(Player player)
    {
        var row = CharacterRows.Player(player.PlayerConfigID);
        if (row is null || string.IsNullOrEmpty(row.ResPath))
        {
            Log.Error("PlayerConfigID does not exist");
            return;
        }
        // Jobs are reused but reset on release, so the fields not set below keep false or 0: no
        // air flag, no push type, no AI.
        var job = SpawnJob.Get(s_kind, player, row.ResPath, row);
        job.AMName = row.AMName;
        job.Shape = EBodyShape.Capsule;
        job.Layer = GlobalDefine.LayerPlayer;
        job.Is2DModel = row.ModelType == 1;
        SpawnRoad.Start(job);
    }

    /// <summary>The row's starting attributes; in a fresh (not resumed) battle its pick-up range joins the battle's.</summary>
    public static void CreateAttr(Player player)
    {
        if (player.Attr is not { } attr) return;
        var row = CharacterRows.Player(player.PlayerConfigID);
        float hpMax = row?.HPMax ?? 0;
        attr.SetAttr(AttrHash.GroundMoveSpeed, row?.GroundMoveSpeed ?? 0f);
        attr.SetAttr(AttrHash.AttackVal, row?.AttackVal ?? 0);
        attr.SetAttr(AttrHash.HPCur, hpMax);
        attr.SetAttr(AttrHash.HPMax, hpMax);
        attr.SetAttr(AttrHash.HPPct, 1f);
        attr.SetAttr(AttrHash.FixedDmgReduceVal, row?.FixedDmgReduceVal ?? 0);
        attr.SetAttr(AttrHash.CriticalVal, row?.CriticalVal ?? 0f);
        // Goes on only with a battle controller that has battle data and no revert data. The row's
        // range is added to the stored value: 1.5 and a row value of 2 give 3.5, and a second call
        // would add 2 again.
        if (CharacterRows.BattleCtl is not { battleRevertData: null, battleData: { } battleData }) return;
        battleData.SetBattleAttr("PickUpRange", battleData.GetBattleAttr("PickUpRange", 0d) + (row?.PickUpRange ?? 0), false);
    }

    sealed class PlayerSpawnKind : SpawnKind
    {
        public override float? Mass => RigidbodyMovement.MassNormal;

        public override int FrameSkip => 0;

        public override bool SetsPushType => false;

        public override void AddComponents(SpawnJob job)
        {
            var player = job.Character;
            player.passiveSkillComponent = player.AddChild<PassiveSkillComponent>(new PassiveSkillComponent());
            player.AddChild(new SkillMgrComponent());
            player.AddChild(new FollowerComponent());
            SpawnRoad.AddAOI(player, false, 0);
            player.AddChild(new BloodBarComponent());
        }

        /// <summary>
        /// Runs before OnViewObjLoaded, so the tag is in place when the view is declared ready; a
        /// hero that is not the self player gets it too.
        /// </summary>
        public override void BeforeReady(SpawnJob job) => OmbrelAPI.SetTag(job.Character.transform, MainPlayerTag, false);

        public override void AfterReady(SpawnJob job)
        {
            var player = (Player)job.Character;
            if (!player.IsSelfPlayer) return;
            player.InitWeaponAndWing();
            player.movement?.SetMainPlayer(true);
            CameraFollower.Instance?.SetTarget(player.transform, true);
            // Dispatched last, after the weapon, movement and camera calls, so those steps come
            // before any listener reacts to the hero.
            EventMgr.Instance.Dispatch(EventDefine.MainPlayerLoaded, player.NodeID);
        }
    }
}
