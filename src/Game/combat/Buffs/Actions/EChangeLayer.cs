namespace Buffs;

/// <summary>The physics layer a buff moves its holder to.</summary>
public enum EChangeLayer
{
    None = 0,
    LayerTr = 1,
    LayerEx2 = 2,
}
