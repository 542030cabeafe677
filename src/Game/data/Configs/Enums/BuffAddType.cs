/// <summary>How a new buff meets a buff of the same config already on the holder.</summary>
public enum BuffAddType
{
    None = 0,
    Multi_NonStack = 1,
    Stack_RefreshTime = 2,
    Stack_SingleTime = 3,
    Single_NonStack_Cover = 4,
    Single_NonStack_NonCover = 5,
    Stack_PopFirstTime = 6,
}
