namespace Orvel.AM.Ranges;

/// <summary>A range shape of a frame: a plain record that clones from its class's pool, recycles and scales.</summary>
public interface IItem
{
    IItem Clone();

    void Recycle();

    void ScaleRange(float scale);
}
