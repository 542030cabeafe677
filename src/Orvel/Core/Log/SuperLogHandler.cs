using Engine.Mathematics;

namespace Orvel;

/// <summary>
/// A titled logger. Handlers form a tree; each puts its coloured title after its parent's, and a handler
/// writes only while it and all its ancestors are enabled.
/// </summary>
public sealed class SuperLogHandler
{
    private const string TitleExceptionText = "<color=red>[Title Exception]</color>";

    private readonly Func<string>? title;
    private readonly string titleColor;
    private readonly SuperLogHandler? parent;
    private bool _enable;

    private SuperLogHandler(Func<string>? title, string? titleColor, SuperLogHandler? parent)
    {
        _enable = true;
        this.title = title;
        this.titleColor = titleColor ?? ColorOfTitle(title);
        this.parent = parent;

        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.parent)
        {
            if (ReferenceEquals(ancestor, this))
            {
                this.parent = null;
                SuperLog.LogError("SuperLogHandler 发现循环依赖");
                break;
            }
        }
    }

    public static SuperLogHandler Create(string title, string? titleColor = null, SuperLogHandler? parent = null) =>
        new(() => title, titleColor, parent);

    public static SuperLogHandler Create(Func<string> titleBuilder, string? titleColor = null, SuperLogHandler? parent = null) =>
        new(titleBuilder, titleColor, parent);

    public SuperLogHandler CreateSub(string title, string? titleColor = null) => Create(title, titleColor, this);

    public SuperLogHandler CreateSub(Func<string> titleBuilder, string? titleColor = null) => Create(titleBuilder, titleColor, this);

    /// <summary>Reads true only when this handler and every ancestor are enabled; writing sets this handler's own switch.</summary>
    public bool enable
    {
        get
        {
            for (var handler = this; handler is not null; handler = handler.parent)
            {
                if (!handler._enable)
                    return false;
            }
            return true;
        }
        set => _enable = value;
    }

    public void Log(string msg, params object?[] args)
    {
        if (enable)
            SuperLog.Log(CreateMsg(msg, args));
    }

    public void LogWarning(string msg, params object?[] args)
    {
        if (enable)
            SuperLog.LogWarning(CreateMsg(msg, args));
    }

    public void LogError(string msg, params object?[] args)
    {
        if (enable)
            SuperLog.LogError(CreateMsg(msg, args));
    }

    public void Assert(bool condition, string msg, params object?[] args)
    {
    }

    public void Assert(bool condition)
    {
    }

    /// <summary>
    /// The title text followed by the message formatted with its arguments. The title is not format text,
    /// and a message without arguments is taken verbatim, so braces in either never make logging throw.
    /// </summary>
    public string CreateMsg(string msg, params object?[] args)
    {
        string body = args is null || args.Length == 0
            ? msg
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, msg, args);
        return GetTitleStr() + body;
    }

    /// <summary>The parent's title text, then this handler's title in its colour.</summary>
    public string GetTitleStr()
    {
        try
        {
            string text = parent?.GetTitleStr() ?? string.Empty;
            if (title is not null)
                text += "[<color=#" + titleColor + ">" + title() + "</color>]";
            return text;
        }
        catch (Exception e)
        {
            SuperLog.LogWarning(string.Format("SuperLogHandler.GetTitleStr Exception !!!" + "\n" + "{0}", e));
            return TitleExceptionText;
        }
    }

    /// <summary>A fully saturated colour of a hue drawn from a generator of its own, seeded by the title.</summary>
    private static string ColorOfTitle(Func<string>? title)
    {
        string text;
        try
        {
            text = title?.Invoke() ?? string.Empty;
        }
        catch (Exception)
        {
            text = string.Empty;
        }
        var random = new Engine.Mathematics.Random(StableHash(text));
        return Color.FromHsv(random.Value, 1f, 1f).ToHtmlRgb();
    }

    /// <summary>FNV-1a over the characters: the same title gives the same seed on every run.</summary>
    private static int StableHash(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }
}
