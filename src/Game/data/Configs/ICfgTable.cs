/// <summary>A config table document; it holds data once its "Data" member has been read.</summary>
internal interface ICfgTable
{
    bool HasData { get; }
}
