/*
 * Covers the floating numbers shown over characters. A damage group sent as a RaiseFloatWord event
 * reaches FloatWordMgr, which decides whether to show it, takes a word of the normal, critical or
 * recover kind from a pool and places it on a ladder of rungs. Tests of the manager create a
 * CharacterWorld, then the manager, then raise numbers and read the floating widgets below it.
 * FloatWordStagger and the number shortening are also tested on their own.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.FloatWord;

using Characters;

public sealed class FloatWordTests
{
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(10999, "10K")]
    [InlineData(-12345, "-12K")]
    [InlineData(0, "0")]
    public void NormalNumbersShortenToThousandsFromTenThousand(int value, string text)
    {
        // Shortening cuts towards zero and does not round: 10999 gives 10K and -12345 gives -12K.
        Assert.Equal(text, UIFloatWord.StandardizationNumber(value));
        // A number shown again builds no new text.
        if (value >= 0) Assert.Same(UIFloatWord.StandardizationNumber(value), UIFloatWord.StandardizationNumber(value));
    }

    /// <summary>A manager with the three word templates under it.</summary>
    static FloatWordMgr Manager()
    {
        // Kept inactive until the templates Normal, Critical and Recover are below it, so the
        // manager finds them when it wakes.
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

    /// <summary>
    /// Builds one template: the word component on the parent, with its text on a child named Fill.
    /// </summary>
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

    /// <summary>
    /// Goes through the event and not a direct call, so a manager must already be listening.
    /// </summary>
    static void Raise(ICharacter target, float amount, bool recover = false, bool critical = false) =>
        EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord,
            new DamageGroup { beHitter = target, totalDamage = amount, isRecover = recover, isCritical = critical });

    /// <summary>
    /// Counts only words in flight, and tells the kinds apart by the object's name, so a pooled
    /// word must carry its template's name.
    /// </summary>
    static List<string> Shown(FloatWordMgr mgr, string kind) =>
        mgr.Transform.SceneObject.GetComponentsInChildren<FloatWordWidget>()
            .Where(w => w.floating && w.SceneObject.Name == kind)
            .Select(w => w.mText!.Text).ToList();

    [Fact]
    public void AKindsPoolCountIsMadeAheadAndThatManyFloatingAtOnceMakeNoWord()
    {
        // Must be loaded before the manager is made, as the pool is filled then. Threshold 0 with
        // rule 1 lets the twenty numbers through without thinning.
        using var configs = new Data.ConfigTestEnv().With("GlobalData", """
            {"Data": {"FloatWordPoolNormal": {"ID": "FloatWordPoolNormal", "Value": "20"},
              "EdgeFloatWordCount": {"ID": "EdgeFloatWordCount", "Value": "0"}, "EdgeFloatWordRule": {"ID": "EdgeFloatWordRule", "Value": "1"}}}
            """).Load();
        using var world = new CharacterWorld();
        var enemy = CharacterWorld.Make<Enemy>(0f, 0f);
        var mgr = Manager();
        // Passing true includes inactive words, so idle ones in the pool count too.
        int Words() => mgr.Transform.SceneObject.GetComponentsInChildren<UIFloatWord>(true).Count(w => w.FloatWordObj is not null);
        Assert.Equal(20, Words());

        for (int i = 0; i < 20; i++) Raise(enemy, 10f + i);

        Assert.Equal(20, Shown(mgr, "Normal").Count);
        // Still twenty, so the floating numbers used the words made ahead.
        Assert.Equal(20, Words());
        Assert.Equal(20, mgr.PoolMarks().Single(m => m.Type == FloatWordType.Normal).MostFloating);
    }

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
        // The hero's first heal shows at once and the 20 and 30 are held back; the pet's two heals
        // stay separate.
        Assert.Equal(["10", "5", "6"], Shown(mgr, "Recover"));

        // Two steps at 0.5 s each let the merging second pass. DeltaTime is static, so it goes
        // back to 0 afterwards.
        GameLoop.DeltaTime = 0.5f;
        EngineHost.Current!.Step(0.02f);
        EngineHost.Current.Step(0.02f);
        GameLoop.DeltaTime = 0f;
        Raise(hero, 1f, recover: true);
        // The held 20 and 30 join the new 1, giving 51.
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

        // 0 is dropped, but 0.7 is above zero and shows its whole part "0". The critical number
        // below is written in full, not as 12K.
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
        // The limit of 200 steps, 10 s in total, keeps a word that never finishes from hanging the
        // test.
        for (int i = 0; i < 200 && mgr.GetFloatCount() > 0; i++) EngineHost.Current!.Step(0.05f);

        Assert.Equal(0, mgr.GetFloatCount());
        // The finished word is found without asking for inactive objects: it stays active and is
        // hidden by an alpha of 0.
        var word = mgr.Transform.SceneObject.GetComponentsInChildren<UIFloatWord>().Single(w => w.FloatWordObj is not null);
        Assert.Equal(0f, word.FloatWordObj!.CanvasGroup!.Alpha);
        Raise(enemy, 41f);
        // Still one word, so the second number reused the first one's.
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
        // Set on the manager after it is made, so these values hold for the test: past 20 floating
        // numbers, about 0.3 of the rest are kept.
        mgr.edgeFloatCount = 20;
        mgr.edgeFloatRule = 0.3f;
        // A fixed seed makes the random choice the same on each run.
        PureAPI.SeedRandomForTests(7);
        for (int i = 0; i < 20; i++) Raise(enemy, 5f);
        Assert.Equal(20, mgr.GetFloatCount());

        for (int i = 0; i < 1000; i++) Raise(enemy, 5f);
        int kept = mgr.GetFloatCount() - 20;
        for (int i = 0; i < 50; i++) Raise(hero, 5f);

        // About 1000 x 0.3 = 300 are expected, with 60 allowed either way. No frame is stepped, so
        // no number finishes and lowers the count.
        Assert.InRange(kept, 240, 360);
        Assert.Equal(20 + kept + 50, mgr.GetFloatCount());
    }

    /// <summary>
    /// Takes baseRanX off the X position so that places can be compared exactly.
    /// </summary>
    static List<Vector2> Places(FloatWordMgr mgr) =>
        mgr.Transform.SceneObject.GetComponentsInChildren<FloatWordWidget>()
            .Where(static w => w.floating)
            .Select(static w => new Vector2(w.Transform.LocalPosition.X - w.baseRanX, w.Transform.LocalPosition.Y)).ToList();

    [Fact]
    public void NumbersCloseInTimeOverOneCharacterTakeSeparateRungsWhileAnotherCharacterAndALaterHitStartAfresh()
    {
        using var world = new CharacterWorld();
        var enemy = CharacterWorld.Make<Enemy>(0f, 0f);
        var other = CharacterWorld.Make<Enemy>(0f, 0f);
        var mgr = Manager();

        Raise(enemy, 125f);
        Raise(enemy, 55f, critical: true);
        Raise(enemy, 7f);
        var over = Places(mgr);
        // Each later number a line of the number font higher than the one before, none where another is.
        Assert.Equal(3, over.Count);
        var rising = over.OrderBy(static p => p.Y).ToList();
        for (int i = 1; i < rising.Count; i++) Assert.True(rising[i].Y - rising[i - 1].Y >= 40f, string.Join(", ", rising));

        Raise(other, 9f);
        // Another character's first number starts on the lowest rung, although three numbers float
        // over the first enemy.
        Assert.Equal(rising[0], Added(over, Places(mgr)));

        // Steps just past the stagger window. The places are read again afterwards, since the step
        // may move or finish words.
        EngineHost.Current!.Step(FloatWordStagger.WindowSeconds + 0.1f);
        var before = Places(mgr);
        Raise(enemy, 11f);
        Assert.Equal(rising[0], Added(before, Places(mgr)));
    }

    /// <summary>The one place in after that before did not hold (counting repeats).</summary>
    static Vector2 Added(List<Vector2> before, List<Vector2> after)
    {
        // Works on a copy and removes one entry per match, so a new number on an already used
        // place is still left over.
        var left = after.ToList();
        foreach (var p in before) left.Remove(p);
        return Assert.Single(left);
    }

    [Fact]
    public void TheLadderCyclesAfterItsRungsAndAStaggeredHitAllocatesNothing()
    {
        var stagger = new FloatWordStagger();
        // One hit more than there are rungs, all for id 7 and 0.1 s apart: the first ones must
        // differ and the last must return to the first rung.
        var rungs = Enumerable.Range(0, FloatWordStagger.Rungs + 1).Select(i => stagger.Next(7, i * 0.1f)).ToList();
        Assert.Equal(FloatWordStagger.Rungs, rungs.Take(FloatWordStagger.Rungs).Distinct().Count());
        Assert.Equal(rungs[0], rungs[^1]);

        // More characters than the table holds: the one used longest ago gives up its slot.
        for (int id = 0; id < 64; id++) stagger.Next(id, 1f + id * 0.01f);
        // Measured after the 64 ids above have filled the table, and for this thread only, so
        // other threads' allocations do not count. The loop's 40 ids keep changing, yet the byte
        // count must not move.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) stagger.Next(i % 40, 2f + i * 0.01f);
        Assert.Equal(bytes, GC.GetAllocatedBytesForCurrentThread());
    }
}
