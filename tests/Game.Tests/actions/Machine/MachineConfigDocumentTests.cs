/*
 * Checks that machine documents in JSON are read into MachineConfig objects, and that the sample
 * content fits together. One group loads samples from the content folder, looks for states that
 * lead nowhere, plays one through an ActionMachine, and compares the state names in the data
 * tables with the machines. The other feeds short inline documents to MachineConfigDocument.Read
 * to pin down defaults, frame padding and error messages. Types named by "$type" must be
 * registered before a read, which the static constructor does.
 */
using Newtonsoft.Json.Linq;
using Orvel;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Actions.Machine;

public sealed class MachineConfigDocumentTests
{
    private const string Location = "MachineConfigs/Bad.asset";

    /// <summary>
    /// Runs before the first test. RecordConfig is a test type and needs its own registration, or
    /// the inline documents that name it could not be read.
    /// </summary>
    static MachineConfigDocumentTests()
    {
        GameConfigTypes.Register();
        DataUtility.RegisterTypes(typeof(RecordConfig));
    }

    private static string ContentRoot()
    {
        // Climbs from the output folder of the test build until a parent holds
        // content/MachineConfigs, so the tests do not depend on the working directory or on the
        // depth of the build folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "MachineConfigs"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/MachineConfigs not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The location without ".json" is also the name handed to the reader.
    /// </summary>
    private static MachineConfig ReadSample(string name) =>
        MachineConfigDocument.Read(File.ReadAllText(Path.Combine(ContentRoot(), MachineConfigDocument.LocationOf(name) + ".json")),
            MachineConfigDocument.LocationOf(name));

    private static readonly string[] SampleNames =
    [
        "MC_Player/Knight", "MC_Enemy/Goblin", "MC_Enemy_Wisp", "MC_Enemy/OrcBrute", "MC_Enemy_GoblinKing",
        "MC_Follower/Wolf", "MC_Follower_SpiritArcher", "MC_Pet/EmberFox", "MC_Tower/Crystal", "MC_Tower_Arrow",
    ];

    public static TheoryData<string> Samples => new(SampleNames);

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_sample_machine_reads_and_plays_into_its_next_states(string name)
    {
        var config = ReadSample(name);
        var names = config.states.Select(s => s.stateName).ToHashSet();

        // Superset takes the required set first, so a machine may have further states but must
        // have these four.
        Assert.Superset(new HashSet<string> { "Born", "Idle", "RunLoop", "DeadGround" }, names);
        Assert.True(config.states.Single(s => s.stateName == "DeadGround").enableLoop);
        foreach (var state in config.states)
        {
            Assert.NotEmpty(state.frames);
            // A state that does not loop must name a next state in the same machine, otherwise it
            // would be stepped past its last frame.
            Assert.True(state.enableLoop || names.Contains(state.nextStateName), state.stateName + " leads nowhere");
            foreach (var condition in state.actions.OfType<Character.ConditionConfig>())
                Assert.True(names.Contains(condition.StateName), state.stateName + " switches to a missing " + condition.StateName);
        }
    }

    [Fact]
    public void The_heros_sample_machine_runs_while_the_stick_is_held_and_stands_when_it_is_let_go()
    {
        var config = ReadSample("MC_Player/Knight");
        // The config lookup is static and shared, so it is cleared before the test and again in
        // the finally block, even when an assertion fails.
        ActionMachineHelper.ResetForTests();
        ActionMachineHelper.Init(name => name == "Hero" ? config : null);
        try
        {
            var hero = new Player { CurFrameCharacterInput = new CharacterInput() };
            var machine = new ActionMachine();
            machine.Initialize("Hero", hero);
            var visited = new List<string>();
            void Play(int updates)
            {
                for (int i = 0; i < updates; i++)
                {
                    machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
                    // Adds a name only when it differs from the previous entry, so twenty updates
                    // that pass from Born to Idle give two entries.
                    if (visited.Count == 0 || visited[^1] != machine.stateName) visited.Add(machine.stateName);
                }
            }

            Play(20);
            hero.CurFrameCharacterInput.AddMoveOpt(1f, 0f, OptOrder.Move);
            Play(5);
            // A move of zero length stands for the released stick and must bring the machine back
            // to Idle.
            hero.CurFrameCharacterInput.AddMoveOpt(0f, 0f, OptOrder.Move);
            Play(5);
            hero.CurFrameCharacterInput.AddOptOrder(OptOrder.Attack1);
            Play(2);
            // Clears the earlier input before the stick is held again, so this phase begins from
            // the new move alone.
            hero.CurFrameCharacterInput.Reset();
            hero.CurFrameCharacterInput.AddMoveOpt(0f, 1f, OptOrder.Move);
            Play(20);

            // The attack runs to its late window, then the held stick switches it to running.
            Assert.Equal(["Born", "Idle", "RunLoop", "Idle", "Attack1", "RunLoop"], visited);
        }
        finally
        {
            ActionMachineHelper.ResetForTests();
        }
    }

    [Fact]
    public void The_tables_states_are_in_their_characters_machines()
    {
        var tables = Path.Combine(ContentRoot(), "Configs");
        // Returns the "Data" object of a table, whose property names are the row ids.
        JObject Rows(string table) => (JObject)JObject.Parse(File.ReadAllText(Path.Combine(tables, table + ".json")))["Data"]!;
        // A non-empty AMName wins. Otherwise the name comes from the resource path without its
        // "Characters/" prefix, so "Characters/Enemy/Goblin" gives "MC_Enemy/Goblin".
        string MachineOf(JToken row) =>
            (string?)row["AMName"] is { Length: > 0 } am ? am : "MC_" + ((string)row["ResPath"]!)["Characters/".Length..];
        var missing = new List<string>();
        // Collects misses as "machine:state" instead of failing at the first, so one run lists
        // them all. Empty state names are skipped.
        void Expect(string machine, IEnumerable<string> states)
        {
            var names = ReadSample(machine).states.Select(s => s.stateName).ToHashSet();
            missing.AddRange(states.Where(s => s.Length > 0 && !names.Contains(s)).Select(s => machine + ":" + s));
        }

        // Skill rows are nested one level deeper than enemy skills: each skill holds an object of
        // entries, and each entry has its own StateName. GetUp is not read from the table, so it
        // is appended.
        Expect("MC_Player/Knight", Rows("Skill").Properties().SelectMany(p => p.Value.Children<JProperty>()).Select(l => (string)l.Value["StateName"]!).Append("GetUp"));
        var enemySkills = Rows("EnemySkill");
        // The ids in a row are turned into strings because they are looked up as property names in
        // the skill table.
        foreach (var row in Rows("Enemy").Properties().Select(p => p.Value))
            Expect(MachineOf(row), row["Skills"]!.Select(id => (string)enemySkills[(string)id!]!["StateName"]!));
        var followerSkills = Rows("FollowerSkill");
        // SkillList is a list of lists and is flattened first. BackMaster is required of each
        // follower in addition to its skills.
        foreach (var row in Rows("Follower").Properties().Select(p => p.Value))
            Expect(MachineOf(row), row["SkillList"]!.SelectMany(l => l).Select(id => (string)followerSkills[(string)id!]!["StateName"]!).Append("BackMaster"));

        Assert.Empty(missing);
    }

    [Fact]
    public void The_samples_use_every_shape_class()
    {
        // Gathers the shape types from both kinds of range over all frames. A missing type means
        // that no sample exercises reading that shape.
        var shapes = SampleNames.SelectMany(name => ReadSample(name).states)
            .SelectMany(s => s.frames).SelectMany(f => f.attackRanges.Concat(f.bodyRanges))
            .Select(r => r.GetValueType()).ToHashSet();

        Assert.Superset(new HashSet<Type?> { typeof(BoxItem), typeof(SphereItem), typeof(CylinderItem), typeof(SectorItem),
            typeof(AnnulusItem), typeof(RectItem), typeof(CircleItem) }, shapes);
    }

    [Fact]
    public void A_document_keeps_defaults_replaces_lists_and_pads_frames()
    {
        const string text = """
            {"states": [{"stateName": "Idle", "frameCount": 3, "animNames": ["Idle"],
              "actions": [{"$type": "Game.Tests.Actions.RecordConfig, Game.Tests", "id": "x", "endFrame": 4}],
              "frames": [{"attackRanges": [{"value": {"$type": "Orvel.AM.Ranges.SectorItem, Game", "radius": 2}}]}]}],
             "stateGroups": ["Main"]}
            """;

        var config = MachineConfigDocument.Read(text, "MachineConfigs/Doc.asset");

        var state = config.states[0];
        // The document gives no firstStateName, so the default remains. The same holds below for
        // fadeTime, nextAnimIndex, enableLoop, angle and enableBeginEnd.
        Assert.Equal("", config.firstStateName);
        Assert.Equal(["Main"], config.stateGroups);
        Assert.Equal((0.05f, -1, false), (state.fadeTime, state.nextAnimIndex, state.enableLoop));
        // One frame is written but frameCount is 3, so the reader appends two empty frames.
        Assert.Equal(3, state.frames.Count);
        Assert.Equal(2f, ((SectorItem)state.frames[0].attackRanges[0].value!).radius);
        Assert.Equal(90f, ((SectorItem)state.frames[0].attackRanges[0].value!).angle);
        Assert.Empty(state.frames[2].attackRanges);
        var action = Assert.IsType<RecordConfig>(Assert.Single(state.actions));
        Assert.Equal(("x", 4, true), (action.id, action.endFrame, action.enableBeginEnd));
    }

    /// <summary>
    /// Each case gives a document, the start of the path to be named and a piece of the message.
    /// They cover broken JSON, unknown, missing or unsuitable types, misspelt members, wrong
    /// values, an integer too large for Int32, and frame counts that are negative or below the
    /// number of frames. "$type" must be the first member of its object: after beginFrame it is
    /// reported as an unknown member.
    /// </summary>
    [Theory]
    [InlineData("""{"states": [{"stateName": "Idle",""", "states[0]", "")]
    [InlineData("""{"states": [{"frames": [{"bodyRanges": [{"value": {"$type": "Orvel.AM.Ranges.TorusItem, Game"}}]}]}]}""", "states[0].frames[0].bodyRanges[0].value", "TorusItem")]
    [InlineData("""{"states": [{"actions": [{"$type": "Orvel.AM.Ranges.BoxItem, Game"}]}]}""", "states[0].actions[0]", "BoxItem")]
    [InlineData("""{"globalActions": [{"beginFrame": 1}]}""", "globalActions[0]", "$type")]
    [InlineData("""{"globalActions": [{"$type": "System.IO.FileInfo, System.IO.FileSystem"}]}""", "globalActions[0]", "System.IO.FileInfo")]
    [InlineData("""{"states": [{"frames": [{"attackRanges": [{"value": {"$type": "Orvel.AM.MachineConfig, Game"}}]}]}]}""", "states[0].frames[0].attackRanges[0].value", "MachineConfig")]
    [InlineData("""{"states": [{"stateName": "Idle", "stateNmae": "Run"}]}""", "states[0].stateNmae", "stateNmae")]
    [InlineData("""{"states": [{"stateName": "Idle"}, {"enableLoop": "yes"}]}""", "states[1].enableLoop", "yes")]
    [InlineData("""{"states": [{"frames": [{"bodyRanges": [{"value": {"$type": "Orvel.AM.Ranges.BoxItem, Game", "size": {"x": "wide"}}}]}]}]}""", "states[0].frames[0].bodyRanges[0].value.size", "")]
    [InlineData("""{"states": [{"frameCount": 1, "frames": [{}, {}]}]}""", "states[0].frames", "frameCount 1")]
    [InlineData("""{"states": [{"frameCount": -2}]}""", "states[0].frameCount", "frameCount")]
    [InlineData("""{"globalActions": [{"$type": "Game.Tests.Actions.RecordConfig, Game.Tests", "beginFrame": 123456789012345678901234567890}]}""", "globalActions[0].beginFrame", "Int32")]
    [InlineData("""{"globalActions": [{"beginFrame": 1, "$type": "Game.Tests.Actions.RecordConfig, Game.Tests"}]}""", "globalActions[0].$type", "Could not find member '$type'")]
    [InlineData("""[{"states": []}]""", "", "not a JSON object")]
    [InlineData("""{"states": []} {}""", "", "Additional text")]
    public void A_bad_document_raises_one_fault_naming_its_path(string text, string path, string detail)
    {
        var e = Assert.Throws<RuntimeException>(() => MachineConfigDocument.Read(text, Location));

        Assert.Contains("\"" + Location + "\"", e.Message);
        // The closing quote is left out, so the path is compared as a prefix and a fault reported
        // deeper inside the element also matches.
        Assert.Contains(" at '" + path, e.Message);
        // Line and position must both be present and at least 1.
        Assert.Matches(@"\(line [1-9]\d*, position [1-9]\d*\)", e.Message);
        Assert.Contains(detail, e.Message);
    }
}
