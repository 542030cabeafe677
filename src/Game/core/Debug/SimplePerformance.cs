using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The on-screen measuring overlay: the frame rate and the battle's object counts, refreshed once a second of
/// engine time while a battle runs, and a hidden panel of test switches.
/// </summary>
public class SimplePerformance : Component
{
    public const float MeasurePeriod = 0.5f;
    public const string TestBlockName = "TestBlock";
    public const float BlockHealth = 200000f;

    /// <summary>The game's slow-machine switch; the enemy factory applies it to every enemy it creates.</summary>
    public static bool slowUpdateAM { get => GameContext.Current.Local<SlowMachine>().On; set => GameContext.Current.Local<SlowMachine>().On = value; }

    sealed class SlowMachine : IHostAdopted
    {
        public bool On;
    }

    public RichText? text;
    public SceneObject? setting;
    public Button? btnOpenSetting;
    public SceneObject? toggleListRoot;
    public SceneObject? toggleItem;

    public int fpsAccumulator;
    public float fpsNextPeriod;
    public float fpsMeasurePeriod = MeasurePeriod;
    public int currentFps;
    public float lastSecondTime;

    Action? mOpenSetting;

    protected override void Start()
    {
        fpsNextPeriod = Time.RealtimeSinceStartup;
        if (Alive(btnOpenSetting)) btnOpenSetting.OnClick.AddListener(mOpenSetting ??= OnBtnOpenSetting);
        InitSetting();
        if (Alive(setting)) setting.SetActive(false);
    }

    protected override void Update()
    {
        FpsCounter();
        float now = Time.ScaledTime;
        if (now - lastSecondTime > 1f)
        {
            lastSecondTime = now;
            OnSecond();
        }
    }

    /// <summary>Counts the frame; at the end of a measuring period the count per second becomes the frame rate.</summary>
    public void FpsCounter()
    {
        fpsAccumulator++;
        if (Time.RealtimeSinceStartup <= fpsNextPeriod) return;
        currentFps = (int)(fpsAccumulator / fpsMeasurePeriod);
        fpsAccumulator = 0;
        fpsNextPeriod += fpsMeasurePeriod;
    }

    /// <summary>The counter text; nothing outside a battle.</summary>
    public void OnSecond()
    {
        if (CharacterMgr.Instance is not { } characters || !Alive(text)) return;
        int effects = EffectMgr.Instance?.GetPlayingEffectCount() ?? 0;
        int words = FloatWordMgr.Instance?.floatCount ?? 0;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"FPS:{currentFps}\nObj:{characters.GetObjectCount()}\nEF:{effects},{words}");
    }

    public void OnBtnOpenSetting()
    {
        if (Alive(setting)) setting.SetActive(!setting.ActiveSelf);
    }

    public void OnBtnCloseSetting()
    {
        if (Alive(setting)) setting.SetActive(false);
    }

    /// <summary>A copy of the row template under the list, shown, labelled and set; the callback hears later changes only.</summary>
    public Toggle? AddToggleItem(string label, bool initValue, Action<bool> callback)
    {
        if (!Alive(toggleItem)) return null;
        var row = Instantiate(toggleItem, Alive(toggleListRoot) ? toggleListRoot.Transform : toggleItem.Transform.Parent);
        if (row is null) return null;
        row.SetActive(true);
        if (row.GetComponentInChildren<Text>(true) is { } caption) caption.Text = label;
        var toggle = row.GetComponent<Toggle>();
        if (toggle is null) return null;
        toggle.IsOn = initValue;
        toggle.OnValueChanged.AddListener(callback);
        return toggle;
    }

    /// <summary>The five switches, in order, after hiding the template; labels from the Global texts, the Chinese ones without the table.</summary>
    public void InitSetting()
    {
        if (Alive(toggleItem)) toggleItem.SetActive(false);
        AddToggleItem(DeveloperMode.Text("Debug_Shadows", "实时阴影"), true, static on => Application.ShadowQuality = on ? ShadowQuality.All : ShadowQuality.Disable);
        AddToggleItem(DeveloperMode.Text("Debug_LowResolution", "720分辨率"), false, static on =>
        {
            if (on) App.Instance.SwitchToLowResolution();
            else App.Instance.RevertResolution();
        });
        AddToggleItem(DeveloperMode.Text("Debug_PauseLogic", "暂停逻辑"), false, static on => STCore.PauseGame(on));
        AddToggleItem(DeveloperMode.Text("Debug_SlowAM", "低频AM"), false, SwitchSlowUpdate);
        AddToggleItem(DeveloperMode.Text("Debug_TestBlock", "囤怪模式"), false, SwitchTestBlock);
    }

    /// <summary>Stores the switch and throttles (or frees) every enemy's machine.</summary>
    public static void SwitchSlowUpdate(bool on)
    {
        slowUpdateAM = on;
        if (CharacterMgr.Instance is not { } characters) return;
        var enemies = characters.GetAllEnemiesList();
        for (int i = 0; i < enemies.Count; i++) enemies[i].actionMachineComponent?.SetSlowUpdate(on);
    }

    /// <summary>Shows or hides the test block's children and makes the hero all but unkillable, or gives back its health.</summary>
    public static void SwitchTestBlock(bool on)
    {
        if (SceneObject.Find(TestBlockName) is not { } block) return;
        var children = block.Transform;
        for (int i = 0; i < children.ChildCount; i++) children.GetChild(i).SceneObject.SetActive(on);
        if (CharacterMgr.MainPlayer is not { } hero) return;
        if (on)
        {
            hero.Attr.SetAttr(AttrHash.HPMax, BlockHealth);
            hero.Attr.SetAttr(AttrHash.HPCur, BlockHealth);
            hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
            return;
        }
        float health = CfgReader.CfgPlayer is null ? 0f : CfgReader.GetPlayer_HPMax(hero.PlayerConfigID);
        hero.Attr.SetAttr(AttrHash.HPMax, health);
        hero.Attr.SetAttr(AttrHash.HPCur, health);
    }
}
