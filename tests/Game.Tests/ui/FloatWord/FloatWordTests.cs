using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.FloatWord;

using Characters;

[Collection("Engine")]
public sealed class FloatWordTests
{
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(10999, "10K")]
    [InlineData(-12345, "-12K")]
    [InlineData(0, "0")]
    public void NormalNumbersShortenToThousandsFromTenThousand(int value, string text) =>
        Assert.Equal(text, UIFloatWord.StandardizationNumber(value));

    /// <summary>A manager with the three word templates under it.</summary>
    static FloatWordMgr Manager()
    {
        var go = new SceneObject("FloatWordMgr");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        Word<UIFloatWord>(go, "Normal");
        Word<UIFloatCriticalWord>(go, "Critical");
        Word<UIFloatRecoverWord>(go, "Recover");
        var mgr = go.AddComponent<FloatWordMgr>();
        go.SetActive(true);
        return mgr;
    }

    static void Word<T>(SceneObject parent, string name) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(go.Transform, false);
        fill.AddComponent<RectTransform>();
        fill.AddComponent<RichText>();
        go.AddComponent<T>();
    }

    static void Raise(ICharacter target, float amount, bool recover = false, bool critical = false) =>
        EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord,
            new DamageGroup { beHitter = target, totalDamage = amount, isRecover = recover, isCritical = critical });

    static List<string> Shown(FloatWordMgr mgr, string kind) =>
        mgr.Transform.SceneObject.GetComponentsInChildren<FloatWordWidget>()
            .Where(w => w.floating && w.SceneObject.Name == kind)
            .Select(w => w.mText!.Text).ToList();

    [Fact]
    public void HeroHealsMergeToOneNumberASecondAndFollowerHealsDoNot()
    {
        using var world = new CharacterWorld();
        var hero = CharacterWorld.Make<Player>(0f, 0f);
        hero.IsSelfPlayer = true;
        var pet = CharacterWorld.Make<Follower>(0f, 0f);
        var mgr = Manager();

        Raise(hero, 10f, recover: true);
        Raise(hero, 20f, recover: true);
        Raise(hero, 30f, recover: true);
        Raise(pet, 5f, recover: true);
        Raise(pet, 6f, recover: true);
        Assert.Equal(["10", "5", "6"], Shown(mgr, "Recover"));

        GameLoop.DeltaTime = 0.5f;
        EngineHost.Current!.Step(0.02f);
        EngineHost.Current.Step(0.02f);
        GameLoop.DeltaTime = 0f;
        Raise(hero, 1f, recover: true);
        Assert.Contains("51", Shown(mgr, "Recover"));
    }

    [Fact]
    public void NumbersAtOrBelowZeroAreNotShownAndAFractionReadsItsWholePart()
    {
        using var world = new CharacterWorld();
        var enemy = CharacterWorld.Make<Enemy>(0f, 0f);
        var mgr = Manager();

        Raise(enemy, 0f);
        Raise(enemy, 0.7f);
        Raise(enemy, 12345f, critical: true);

        Assert.Equal(["0"], Shown(mgr, "Normal"));
        Assert.Equal(["12345"], Shown(mgr, "Critical"));
        Assert.Equal(2, mgr.GetFloatCount());
    }

    [Fact]
    public void AFinishedWordReturnsToItsPoolAndTheCountFallsBack()
    {
        using var world = new CharacterWorld();
        var enemy = CharacterWorld.Make<Enemy>(0f, 0f);
        var mgr = Manager();
        Raise(enemy, 40f);
        for (int i = 0; i < 200 && mgr.GetFloatCount() > 0; i++) EngineHost.Current!.Step(0.05f);

        Assert.Equal(0, mgr.GetFloatCount());
        var word = mgr.Transform.SceneObject.GetComponentsInChildren<UIFloatWord>().Single(w => w.FloatWordObj is not null);
        Assert.Equal(0f, word.FloatWordObj!.CanvasGroup!.Alpha);
        Raise(enemy, 41f);
        Assert.Single(mgr.Transform.SceneObject.GetComponentsInChildren<UIFloatWord>(), w => w.FloatWordObj is not null);
    }

    [Fact]
    public void NumbersOverEnemiesThinOutPastTheThresholdButNeverOverTheHero()
    {
        using var world = new CharacterWorld();
        var hero = world.Add<Player>(0f, 0f);
        hero.IsSelfPlayer = true;
        CharacterMgr.MainPlayer = hero;
        var enemy = CharacterWorld.Make<Enemy>(0f, 0f);
        var mgr = Manager();
        mgr.edgeFloatCount = 20;
        mgr.edgeFloatRule = 0.3f;
        PureAPI.SeedRandomForTests(7);
        for (int i = 0; i < 20; i++) Raise(enemy, 5f);
        Assert.Equal(20, mgr.GetFloatCount());

        for (int i = 0; i < 1000; i++) Raise(enemy, 5f);
        int kept = mgr.GetFloatCount() - 20;
        for (int i = 0; i < 50; i++) Raise(hero, 5f);

        Assert.InRange(kept, 240, 360);
        Assert.Equal(20 + kept + 50, mgr.GetFloatCount());
    }
}
