using System.Reflection;

namespace Orvel;

/// <summary>One registered handler: a method, the object it is called on, its removal group and an optional filter.</summary>
public sealed class EventHandler
{
    public int eventType { get; set; }

    /// <summary>Removal group; defaults to the target for instance methods.</summary>
    public object? group { get; set; }

    public MethodInfo method { get; set; }

    /// <summary>The object the method is called on; null for a static method.</summary>
    public object? target { get; set; }

    /// <summary>True: the container fills the parameters from the arguments; false: the arguments are passed as they are.</summary>
    public bool matchingParams { get; set; }

    /// <summary>When set and false for a trigger's arguments, the handler is skipped.</summary>
    public Func<object?[], bool>? filter { get; set; }

    private EventHandler(int eventType, object? target, MethodInfo method, object? group, bool matchingParams)
    {
        this.eventType = eventType;
        this.target = target;
        this.method = method;
        this.group = group;
        this.matchingParams = matchingParams;
    }

    /// <summary>Builds a handler without registering it; an instance method needs a target.</summary>
    public static EventHandler Create(int eventType, object? target, MethodInfo method, object? group, bool matchingParams)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (target is null && !method.IsStatic)
            throw new RuntimeException(string.Format("事件 [{0}] 函数 [{1}] 不是静态函数，必须指定目标对象", eventType, method));
        if (group is null && !method.IsStatic)
            group = target;
        return new EventHandler(eventType, target, method, group, matchingParams);
    }

    public EventHandler SetFilter(Func<object?[], bool>? filter)
    {
        this.filter = filter;
        return this;
    }

    public override string ToString() =>
        string.Format("[{0}]EventType:{1},MethodInfo:{2},Target:{3},Group:{4},MatchingParams:{5}",
            nameof(EventHandler), eventType, method, target, group, matchingParams);
}
