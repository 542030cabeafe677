using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

using Entry;

/// <summary>
/// The sample stage on the headless host made to replay: one seed for every generator, path answers inside the
/// logic step that asks (or from the path worker, as in the window), frames of 1/60 s (or as told), and a log of
/// every game event with the frame it was raised in.
/// Inputs come from a <see cref="ScriptedInput"/> table through the headless backend.
/// </summary>
internal sealed class StageRun : IDisposable
{
    public const int DefaultSeed = 52;

    readonly List<string> _log = [];
    int _seen;

    public const int DefaultFramesPerSecond = 60;

    readonly float _frameSeconds;

    public StageRun(IEnumerable<TimedInput>? inputs = null, int seed = DefaultSeed, int framesPerSecond = DefaultFramesPerSecond,
        bool pathsOnStep = true)
    {
        FramesPerSecond = framesPerSecond;
        _frameSeconds = 1f / framesPerSecond;
        Host = new BattleEntryHost();
        // Pointer events need the start-up's event system object.
        EventSystemMgr.Instance.Create();
        AstarMapMgr.SearchOnRequestStep = pathsOnStep;
        PureAPI.SeedAllRandom(seed);
        Input = new ScriptedInput(Host.Menu.Backend, inputs ?? []);
    }

    public BattleEntryHost Host { get; }

    public int FramesPerSecond { get; }

    public ScriptedInput Input { get; }

    /// <summary>Frames stepped since the run began.</summary>
    public int Frame { get; private set; }

    /// <summary>Every game event so far as "frame name:args", the loading reports included.</summary>
    public IReadOnlyList<string> Log => _log;

    /// <summary>The events so far with the given name, as their argument lists.</summary>
    public List<string[]> Args(string name)
    {
        var list = new List<string[]>();
        foreach (var line in _log)
        {
            var e = EventOf(line);
            if (e == name) list.Add([]);
            else if (e.StartsWith(name + ":", StringComparison.Ordinal)) list.Add(e[(name.Length + 1)..].Split(','));
        }
        return list;
    }

    /// <summary>The frame of the first event of the given name after frame from, or -1.</summary>
    public int FrameOf(string name, int from = 0)
    {
        foreach (var line in _log)
        {
            int space = line.IndexOf(' ');
            int frame = int.Parse(line[..space]);
            var e = line[(space + 1)..];
            if (frame >= from && (e == name || e.StartsWith(name + ":", StringComparison.Ordinal))) return frame;
        }
        return -1;
    }

    public bool Raised(string name) => FrameOf(name) >= 0;

    static string EventOf(string line) => line[(line.IndexOf(' ') + 1)..];

    /// <summary>One frame: the inputs due, the frame, then the events it raised.</summary>
    public void Step()
    {
        Frame++;
        Input.Apply(Frame);
        Host.Menu.Step(_frameSeconds);
        Record();
    }

    /// <summary>Steps until condition holds; fails naming the last events when it does not within maxFrames.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        Assert.True(condition(), "the condition did not hold within " + maxFrames + " frames; last events:\n" + string.Join("\n", _log.TakeLast(12)));
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>The login's Start, clicked with the pointer, until the main menu is up.</summary>
    public void EnterMainThroughTheLogin()
    {
        World.EnterLogin();
        RunUntil(() => Raised("EnterLogin"), 600);
        Step();
        Input.Add(TimedInput.Click(Frame + 1, "UILoginPanel/StartButton"));
        RunUntil(() => Raised("EnterMain"), 600);
        Step();
    }

    /// <summary>
    /// From the main menu: the named stage's item in the list when given (else the stage already picked), then
    /// Start, until that battle's stage has begun.
    /// </summary>
    public void StartFromTheMainMenu(string? stageName = null)
    {
        if (stageName is not null)
        {
            var content = SceneObject.Find("StageList")!.Transform.Find("Viewport/Content")!;
            var item = Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
                .Single(t => LuaUIHelper.GetUIText(t, "Name")!.Text == stageName);
            item.SceneObject.Name = stageName;
            Input.Add(TimedInput.Click(Frame + 1, "UIMainPanel/StageList/Viewport/Content/" + stageName));
            Run(2);
        }
        int from = Frame;
        Input.Add(TimedInput.Click(Frame + 1, "UIMainPanel/Menu/StartButton"));
        RunUntil(() => FrameOf("BattleStart", from) >= 0, 900);
    }

    /// <summary>The login's and the main menu's Start until the stage has begun.</summary>
    public void EnterThroughTheButtons(string? stageName = null)
    {
        EnterMainThroughTheLogin();
        StartFromTheMainMenu(stageName);
    }

    /// <summary>The crystal's health taken to nothing through the health road, then frames until the stage is over.</summary>
    public void BreakTheCrystal(int framesPerSecond = 60)
    {
        var crystal = CharacterMgr.Instance!.GetAllTowersList().Single(t => t.IsCrystal);
        crystal.ChangeHP(-(crystal.Attr[AttrHash.HPCur] + crystal.Attr[AttrHash.ShieldVal]));
        int from = Frame;
        RunUntil(() => FrameOf("BattleOver", from) >= 0, 5 * framesPerSecond);
    }

    /// <summary>After the battle's end: pointer and stick let go, the result panel's Back, until the main menu is up again.</summary>
    public void BackToTheMainMenu(int framesPerSecond = 60)
    {
        Input.Add(TimedInput.Lift(Frame + 1));
        Input.Add(TimedInput.Axes(Frame + 1, 0, 0));
        RunUntil(() => UIManager.Instance!.FindUIByName("UIBattleResultPanel") is { ActiveInHierarchy: true }, 5 * framesPerSecond);
        Step();
        int from = Frame;
        Input.Add(TimedInput.Click(Frame + 1, "UIBattleResultPanel/Window/BackButton"));
        RunUntil(() => FrameOf("EnterMain", from) >= 0, 10 * framesPerSecond);
    }

    void Record()
    {
        if (Host.Menu.Value("#events") is not long count) return;
        for (long i = _seen + 1; i <= count; i++) _log.Add(Frame + " " + Host.Menu.Value("events[" + i + "]"));
        _seen = (int)count;
    }

    /// <summary>Error, exception and assert messages logged so far.</summary>
    public List<string> Problems() =>
        [.. Host.Logs.Messages(LogType.Error).Concat(Host.Logs.Messages(LogType.Exception)).Concat(Host.Logs.Messages(LogType.Assert))];

    public void Dispose() => Host.Dispose();
}
