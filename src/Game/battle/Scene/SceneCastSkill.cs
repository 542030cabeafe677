/// <summary>Makes the characters of its spawners cast a skill toward it: when switched on, and by itself every cooldown.</summary>
public class SceneCastSkill : SceneResponder
{
    public const string Icon = "Icon/Attack";
    public const int CastPriority = 999;

    public int SkillID;
    public bool autoSkill;
    public float AutoSkillCD;
    public List<SceneSpawner> SpawnerList = new();

    [NonSerialized] public float lastSkillTime;

    public override string GetGizmosIcon() => Icon;

    protected override void Update()
    {
        base.Update();
        // lastSkillTime starts at 0, so the first automatic cast waits until game time reaches
        // AutoSkillCD.
        if (autoSkill && Game.GameTime - lastSkillTime >= AutoSkillCD) Cast();
    }

    public override void OnActiveEvent(bool value, SceneTrigger? trigger)
    {
        if (value) Cast();
    }

    public void Cast()
    {
        if (SkillID != 0)
        {
            for (int i = 0; i < SpawnerList.Count; i++)
            {
                // A spawner passes the skill only to the characters of its latest run; null and
                // destroyed spawners are skipped.
                if (SpawnerList[i] is { } spawner && Engine.Object.Alive(spawner)) spawner.CastSkill(SkillID, Transform.Position, CastPriority);
            }
        }
        // Stamped on event casts too, so one at 8 s with a cooldown of 5 moves the next automatic
        // cast to 13 s.
        lastSkillTime = Game.GameTime;
    }
}
