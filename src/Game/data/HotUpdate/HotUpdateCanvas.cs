using Engine;
using Engine.UI;

/// <summary>
/// The update screen: a progress bar with a message, a download summary line and a tips dialog. This component
/// keeps the screen's state (bar value and target, texts, which dialog buttons show and what they do) and shows
/// it on the widgets its template gives it; each widget may be absent, the state is kept all the same.
/// </summary>
public class HotUpdateCanvas : Component
{
    /// <summary>A dialog button: shown or hidden, with its click listeners; a bound button widget follows it and clicks it.</summary>
    public sealed class DialogButton
    {
        readonly List<Action> _listeners = new();
        Button? _widget;

        public bool Visible
        {
            get => field;
            set
            {
                field = value;
                if (Alive(_widget)) _widget.SceneObject.SetActive(value);
            }
        }

        /// <summary>Shows this button on widget: its visibility follows, its clicks come here.</summary>
        internal void Bind(Button? widget)
        {
            if (!Alive(widget)) return;
            _widget = widget;
            widget.OnClick.AddListener(Click);
            widget.SceneObject.SetActive(Visible);
        }

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action action) => _listeners.Add(action);

        public void RemoveAllListeners() => _listeners.Clear();

        public void Click()
        {
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    public static HotUpdateCanvas? Instance { get => GameContext.Current.Get<HotUpdateCanvas>(); private set => GameContext.Current.Set(value); }

    /// <summary>The progress panel (the code does not touch it).</summary>
    [Serialized] SceneObject? _hotUpdatePanel = null;

    /// <summary>The tips dialog.</summary>
    [Serialized] SceneObject? _tipsPanel = null;

    /// <summary>The progress message.</summary>
    [Serialized] RichText? _hotUpdateMsgTxt = null;

    /// <summary>The download summary line; the screen has none without it.</summary>
    [Serialized] RichText? _downLoadTxt = null;

    /// <summary>The progress bar, 0 to 1.</summary>
    [Serialized] Slider? _hotUpdateSlider = null;

    [Serialized] RichText? _tipsMsgTxt = null;

    [Serialized] Button? _tipsCancelBtn = null;

    [Serialized] Button? _tipsOKBtn = null;

    [Serialized] float _targetProgress;

    readonly DialogButton _tipsCancel = new();
    readonly DialogButton _tipsOK = new();
    float _sliderValue;

    /// <summary>The progress bar's value, 0 to 1.</summary>
    public float SliderValue => _sliderValue;

    public float TargetProgress => _targetProgress;

    /// <summary>The progress message.</summary>
    public string MsgText { get; private set; } = string.Empty;

    /// <summary>The download summary line; null when the screen has none.</summary>
    public string? DownLoadText { get; private set; }

    public string TipsMsgText { get; private set; } = string.Empty;

    public bool TipsVisible => _tipsShown;

    public DialogButton TipsOKBtn => _tipsOK;

    public DialogButton TipsCancelBtn => _tipsCancel;

    public SceneObject? HotUpdatePanel => _hotUpdatePanel;

    bool _tipsShown;

    /// <summary>Test hook: every SetProgress call (progress, message, forced).</summary>
    internal event Action<float, string, bool>? ProgressSet;

    /// <summary>Test hook: every time the tips dialog is shown, with its text.</summary>
    internal event Action<string>? DialogShown;

    protected override void Awake()
    {
        Instance = this;
        if (Alive(_downLoadTxt)) DownLoadText = _downLoadTxt.Text;
        _tipsCancel.Bind(_tipsCancelBtn);
        _tipsOK.Bind(_tipsOKBtn);
        ShowBar();
    }

    protected override void Start() => ShowTips(false);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Sets where the bar heads and the message; the bar jumps there when the target is not above it, or when forced.</summary>
    public void SetProgress(float progress, string msg, bool forceUpdate = false)
    {
        _targetProgress = progress;
        MsgText = msg ?? string.Empty;
        if (_targetProgress <= _sliderValue || forceUpdate) _sliderValue = _targetProgress;
        if (Alive(_hotUpdateMsgTxt)) _hotUpdateMsgTxt.Text = MsgText;
        ShowBar();
        ProgressSet?.Invoke(progress, MsgText, forceUpdate);
    }

    protected override void Update()
    {
        if (_sliderValue < _targetProgress)
        {
            float step = Math.Min(Time.DeltaTime, 1f);
            _sliderValue += step * (_targetProgress - _sliderValue);
        }
        else if (_sliderValue > _targetProgress)
        {
            _sliderValue = _targetProgress;
        }
        ShowBar();
    }

    void ShowBar()
    {
        if (Alive(_hotUpdateSlider)) _hotUpdateSlider.SetValueWithoutNotify(_sliderValue);
    }

    public void SetDownloadText(string msg)
    {
        if (DownLoadText is null) return;
        DownLoadText = msg ?? string.Empty;
        if (Alive(_downLoadTxt)) _downLoadTxt.Text = DownLoadText;
    }

    /// <summary>The dialog with only OK, which quits the application.</summary>
    public void Error(string msg)
    {
        TipsMsgText = msg ?? string.Empty;
        if (Alive(_tipsMsgTxt)) _tipsMsgTxt.Text = TipsMsgText;
        _tipsCancel.Visible = false;
        _tipsOK.Visible = true;
        AddButtonListener(_tipsOK, Application.Quit);
        ShowTips(true);
        DialogShown?.Invoke(TipsMsgText);
    }

    /// <summary>The dialog with both buttons: Cancel runs cancel then quits; OK runs ok and hides the dialog.</summary>
    public void Request(string msg, Action? ok, Action? cancel)
    {
        TipsMsgText = msg ?? string.Empty;
        if (Alive(_tipsMsgTxt)) _tipsMsgTxt.Text = TipsMsgText;
        _tipsCancel.Visible = true;
        _tipsOK.Visible = true;
        AddButtonListener(_tipsCancel, () =>
        {
            cancel?.Invoke();
            Application.Quit();
        });
        AddButtonListener(_tipsOK, () =>
        {
            ok?.Invoke();
            ShowTips(false);
        });
        ShowTips(true);
        DialogShown?.Invoke(TipsMsgText);
    }

    /// <summary>Every click listener of the button is removed, then the action is added when there is one.</summary>
    public void AddButtonListener(DialogButton btn, Action? action)
    {
        btn.RemoveAllListeners();
        if (action is not null) btn.AddListener(action);
    }

    void ShowTips(bool show)
    {
        _tipsShown = show;
        if (_tipsPanel is { IsAlive: true } panel) panel.SetActive(show);
    }
}
