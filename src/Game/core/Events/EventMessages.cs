/// <summary>The bus's error texts for a missing event and for argument types that differ from the registered event's.</summary>
internal static class EventMessages
{
    /// <summary>"{operation} EventName Event is null: ..." with the call's argument types.</summary>
    public static string Missing(string operation, EventDefine eventName, params Type[] argTypes)
    {
        string head = operation + " EventName Event is null: " + eventName.ToString();
        return argTypes.Length switch
        {
            0 => head,
            1 => head + ", Arg Type: " + argTypes[0],
            2 => head + ", Arg1 Type: " + argTypes[0] + ", Arg2 Type: " + argTypes[1],
            3 => head + ", Arg1 Type: " + argTypes[0] + ", Arg2 Type: " + argTypes[1] + ", " + "Arg3 Type: " + argTypes[2],
            _ => head + ", Arg1 Type: " + argTypes[0] + ", Arg2 Type: " + argTypes[1] + ", "
                 + "Arg3 Type: " + argTypes[2] + ", Arg4 Type: " + argTypes[3],
        };
    }

    /// <summary>"{operation} EventName Type Error: ..." naming the call's argument types and the registered event's type.</summary>
    public static string TypeError(string operation, EventDefine eventName, Type needType, params Type[] argTypes)
    {
        string head = operation + " EventName Type Error: " + eventName.ToString();
        return argTypes.Length switch
        {
            1 => head + ", Arg Type: " + argTypes[0] + ", Need Type: " + needType,
            2 => head + ", Arg1 Type: " + argTypes[0] + ", Arg2 Type: " + argTypes[1] + ", " + "Need Type: " + needType,
            3 => head + ", Arg1 Type: " + argTypes[0] + ", Arg2 Type: " + argTypes[1] + ", "
                 + "Need Type: " + needType + ", Arg3 Type: " + argTypes[2],
            _ => head + ", Arg1 Type: " + argTypes[0] + ", Arg2 Type: " + argTypes[1] + ", "
                 + "Need Type: " + needType + ", Arg3 Type: " + argTypes[2] + ", Arg4 Type: " + argTypes[3],
        };
    }
}
