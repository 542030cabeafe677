/// <summary>Base of the scene controllers: the scene's name, its open arguments and its set-up and clean-up hooks.</summary>
public abstract class ISceneCtl
{
    /// <summary>The arguments the controller was opened with.</summary>
    public object[] OpenArgs = Array.Empty<object>();

    public virtual bool IsAutoCloseLoading { get; set; }

    /// <summary>The scene's asset name.</summary>
    public virtual string SceneName { get; set; } = string.Empty;

    /// <summary>Called once, in the first frame after the change.</summary>
    public virtual void LoadBegin()
    {
    }

    /// <summary>Called when the scene has loaded.</summary>
    public virtual void LoadComplete()
    {
    }

    /// <summary>Called just before <see cref="LoadBegin"/>.</summary>
    public virtual void AddListener()
    {
    }

    /// <summary>Called when the controller is replaced, before <see cref="SceneEnd"/>.</summary>
    public virtual void RemoveListener()
    {
    }

    /// <summary>The scene's set-up.</summary>
    public virtual void SceneBegin()
    {
    }

    /// <summary>The scene's clean-up when the controller is replaced.</summary>
    public virtual void SceneEnd()
    {
    }

    /// <summary>Every rendered frame once the scene has begun.</summary>
    public virtual void Update(float deltaTime)
    {
    }
}
