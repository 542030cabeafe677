using System.Globalization;
using System.Text;

/// <summary>
/// A character's attribute table: attribute id to float value, an absent id reading as 0. Tables are pooled;
/// a negative shield is never stored.
/// </summary>
public sealed class Attr
{
    [ThreadStatic] static ObjectPool<Attr>? t_attrPool;
    private static ObjectPool<Attr> attrPool => t_attrPool ??= new(0, 32);

    private readonly Dictionary<AttrHash, float> mAttrDict = new(16);

    /// <summary>A table from the pool, emptied, for the character under construction (which it does not keep).</summary>
    public static Attr CreateAttr(ICharacter? character) => CreateAttr();

    /// <summary>A table from the pool, emptied.</summary>
    public static Attr CreateAttr()
    {
        var attr = attrPool.Allocate();
        attr.Init();
        return attr;
    }

    /// <summary>Hands the table back; it is emptied when it is taken next.</summary>
    public static void RecycleAttr(Attr attr) => attrPool.Recycle(attr);

    public bool Init()
    {
        mAttrDict.Clear();
        return true;
    }

    public float this[AttrHash attrHash] => GetAttrFloat(attrHash);

    public float GetAttrFloat(AttrHash attrHash) => mAttrDict.TryGetValue(attrHash, out float value) ? value : 0f;

    /// <summary>The value truncated toward zero.</summary>
    public int GetAttrInt(AttrHash attrHash) => (int)GetAttrFloat(attrHash);

    /// <summary>0 when absent, else the value capped at max.</summary>
    public float GetAttrFloat(AttrHash attrHash, float max) =>
        mAttrDict.TryGetValue(attrHash, out float value) ? Math.Min(value, max) : 0f;

    /// <summary>The truncated value capped at max.</summary>
    public int GetAttrInt(AttrHash attrHash, int max) => Math.Min(GetAttrInt(attrHash), max);

    public void SetAttr(AttrHash attrHash, float value) => mAttrDict[attrHash] = CheckSafety(attrHash, value);

    /// <summary>The value <see cref="SetAttr"/> stores: a negative shield becomes 0.</summary>
    public float CheckSafety(AttrHash attrHash, float value) =>
        attrHash == AttrHash.ShieldVal && value < 0f ? 0f : value;

    /// <summary>
    /// Adds changeVal to the value, or multiplies it when isMul, and answers the new value before the shield floor.
    /// Multiplying an absent id stores nothing and answers 0; adding to one stores changeVal.
    /// </summary>
    public float ChangeAttr(AttrHash attrHash, float changeVal, bool isMul)
    {
        float value;
        if (mAttrDict.TryGetValue(attrHash, out float old))
            value = isMul ? old * changeVal : old + changeVal;
        else if (isMul)
            return 0f;
        else
            value = changeVal;
        SetAttr(attrHash, value);
        return value;
    }

    /// <summary>One line per entry: name, ":", the value in the invariant culture, a line feed.</summary>
    public void GetText(StringBuilder sb)
    {
        foreach (var (attrHash, value) in mAttrDict)
            sb.Append(CultureInfo.InvariantCulture, $"{attrHash}:{value}\n");
    }

    /// <summary>Empties data, then copies every entry into it.</summary>
    public void SaveToData(Dictionary<int, float> data)
    {
        data.Clear();
        foreach (var (attrHash, value) in mAttrDict)
            data[(int)attrHash] = value;
    }

    /// <summary>Sets every entry of data; ids that data lacks keep their values.</summary>
    public void LoadFromData(Dictionary<int, float>? data)
    {
        if (data is null) return;
        foreach (var (id, value) in data)
            SetAttr((AttrHash)id, value);
    }
}
