/// <summary>What the millisecond pass reads and writes of one timer task.</summary>
internal interface ITimeTask
{
    uint TaskId { get; }

    uint Interval { get; }

    ulong NextTick { get; set; }

    void DoAction();
}
