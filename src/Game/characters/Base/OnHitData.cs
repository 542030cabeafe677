/// <summary>One hit as the hit hooks see it; passed by value, so every handler gets its own copy.</summary>
public partial struct OnHitData
{
}

/// <summary>One hit's damage as the damage hooks see it; passed by value, so every handler gets its own copy.</summary>
public partial struct OnBeHitDamageData
{
}
