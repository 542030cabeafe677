/// <summary>Attaches and binds a <see cref="BodyRangesDraw"/> on the character's view; added by hand during development.</summary>
public sealed class BodyRangesDrawComponent : ICharacterComponent
{
    public BodyRangesDraw? bodyRangesDraw;

    public override void Ctor()
    {
        base.Ctor();
        if (mCharacter?.sceneObject is not { } view) return;
        bodyRangesDraw = view.GetOrAddComponent<BodyRangesDraw>();
        bodyRangesDraw.Init(mCharacter);
    }

    public override void Destroy()
    {
        if (Game.IsDestroy) return;
        base.Destroy();
        bodyRangesDraw?.Reset();
    }
}
