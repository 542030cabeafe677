/// <summary>The four layers of the UI root, bottom to top.</summary>
public enum EUILayer
{
    Status = 0,
    Base = 1,
    Dialog = 2,
    Popup = 3,
}
