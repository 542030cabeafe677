using System.Collections.Generic;

/// <summary>One request to apply a buff group or a list of buff rows, with the node ids of the roles involved.</summary>
public struct AddBuffParams
{
    /// <summary>The top owner of the effect; reported only when above 0.</summary>
    public int topCasterNodeID;

    /// <summary>The object that carried the buff to the holder (a bullet, or the caster).</summary>
    public int sourceNodeID;

    public int casterNodeID;

    public int holderNodeID;

    /// <summary>A BuffGroup row; 0 or below uses <see cref="buffIDs"/>.</summary>
    public int groupID;

    public List<int>? buffIDs;
}
