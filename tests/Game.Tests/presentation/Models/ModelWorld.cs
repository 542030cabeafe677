using Engine;

namespace Game.Tests.Presentation.Models;

/// <summary>
/// Character views for model tests on a headless host: "View/Rep/Model" with one child per side, each side an
/// animator over a shared controller whose states play clips of 1 s named like the states, moving "Bone".
/// </summary>
internal sealed class ModelWorld : IDisposable
{
    public static readonly string[] States = ["Idle", "RunLoop", "Attack", "Weak", "Drilling", "Drillout", "Fly", "FlyIdle", "FlyFly"];

    readonly Core.CoreHost? mHost;

    /// <summary>Without its own host, views go to the host a caller made.</summary>
    public ModelWorld(bool ownHost = true)
    {
        if (ownHost) mHost = new Core.CoreHost();
        Controller = new AnimatorController("Body", States.Select(s => new AnimatorState(s, Clip(s, 1f))).ToArray(), "Idle");
    }

    public AnimatorController Controller { get; }

    public EngineHost Host => mHost!.Host;

    public void Frame(float seconds = 1f / 30f) => mHost!.Step(seconds);

    public static AnimationClip Clip(string name, float length) =>
        new(name, length, true, [new AnimationTrack("Bone", "localPosition.x", new AnimationCurve([new(0f, 0f), new(length, length)], CurveInterpolation.Linear))]);

    /// <summary>A view with the given number of sides under "Rep/Model"; the player is added last, so it finds them.</summary>
    public SceneObject View(int sides, string name = "View")
    {
        var view = new SceneObject(name);
        var rep = Child(view.Transform, "Rep");
        var model = Child(rep, "Model");
        for (int i = 0; i < sides; i++) Side(model, i == 0 ? "Front" : "Back");
        return view;
    }

    public Animator Side(Transform parent, string name)
    {
        var side = Child(parent, name);
        Child(side, "Bone");
        var animator = side.SceneObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller;
        return animator;
    }

    public static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }

    public static Animator SideAnimator(SceneObject view, int side) => view.Transform.Find("Rep/Model")!.GetChild(side).SceneObject.GetComponent<Animator>()!;

    public static bool InState(Animator animator, string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    public static List<AnimationItem> Items(params (string Name, float Length)[] items) =>
        items.Select(i => new AnimationItem { name = i.Name, clip = Clip(i.Name + "Art", i.Length) }).ToList();

    public void Dispose() => mHost?.Dispose();
}
