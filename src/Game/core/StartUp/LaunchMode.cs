/// <summary>How the application starts: which scene it enters once every manager is up.</summary>
public enum LaunchMode
{
    /// <summary>Content update, then the login scene.</summary>
    Normal = 0,

    /// <summary>No content update; the login scene.</summary>
    LocalTest = 1,

    /// <summary>No content update; the free-roam test scene.</summary>
    OnePlayerRun = 2,

    /// <summary>No content update; every manager starts and no scene is entered.</summary>
    SoundWorkBench = 3,
}
