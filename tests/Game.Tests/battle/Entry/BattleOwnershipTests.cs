/*
 * Checks that battle state stays with its own battle, first for two battles one after the other,
 * then for two hosts that live side by side. The first test dirties one battle, leaves it through
 * the main scene and compares the managers of the next. The second runs one LooseBattle on the
 * test's thread and another on a HostThread. Static accessors such as BattleLogic.Instance answer
 * for the calling thread, so the second battle must be created, stepped, read and disposed through
 * elsewhere.Run.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Nodes;

namespace Game.Tests.Battle.Entry;

/// <summary>A battle's state belongs to its battle tree and its game: a later battle, or another host's, sees none of it.</summary>
public sealed class BattleOwnershipTests
{
    [Fact]
    public void A_second_battle_in_the_same_process_sees_nothing_of_the_first()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var first = (BattleTree)GameLoop.GetGameTree()!.BattleTree!;
        var firstHero = CharacterMgr.MainPlayer!;
        var enemy = host.Logic.CreateTestEnemy(2001, 1, new Vector3(0f, 0f, 5f), false)!;
        host.RunUntil(() => enemy.IsViewObjReady);
        // Asking now makes this enemy the known nearest one, which gives the check after the
        // second battle something that could leak.
        Assert.Equal(enemy.NodeID, AOIGrid.GetNearestEnemyID());
        enemy.Dead();
        // The fault records are filled by hand, as nothing in this battle goes wrong by itself;
        // the second battle must start with both empty.
        first.BulletMgr!.FaultLogged.Add(7);
        first.CharacterMgr!.MachineFaultsLogged.Add(("machine", "state"));
        Assert.Equal(1, host.Logic.killEnemyCount);

        World.EnterMain();
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        host.EnterAndBegin(BattleEntryHost.Record());

        var second = (BattleTree)GameLoop.GetGameTree()!.BattleTree!;
        Assert.NotSame(first, second);
        // The three arrays list the managers in the same order, because they are compared index by
        // index.
        INode?[] before = [first.TimeTaskMgr, first.CharacterMgr, first.BulletMgr, first.AOIMgr, first.BuffMgr, first.BattleLogic];
        INode?[] after = [TimeTaskMgr.Instance, CharacterMgr.Instance, global::Bullets.BulletMgr.Instance, AOIMgr.Instance, global::Buffs.BuffMgr.Instance, BattleLogic.Instance];
        INode?[] owned = [second.TimeTaskMgr, second.CharacterMgr, second.BulletMgr, second.AOIMgr, second.BuffMgr, second.BattleLogic];
        // The static accessors must lead to the managers of the current tree, not just to some new
        // objects.
        Assert.Equal(owned, after);
        for (int i = 0; i < before.Length; i++) Assert.NotSame(before[i], after[i]);
        Assert.Equal(0, host.Logic.killEnemyCount);
        Assert.NotSame(firstHero, CharacterMgr.MainPlayer);
        Assert.NotEqual(enemy.NodeID, AOIGrid.GetNearestEnemyID());
        Assert.Null(CharacterMgr.Instance!.GetCharacter(enemy.NodeID));
        Assert.Empty(second.BulletMgr!.FaultLogged);
        Assert.Empty(second.CharacterMgr!.MachineFaultsLogged);
    }

    [Fact]
    public void Two_game_hosts_stepped_in_turn_keep_their_battles_apart()
    {
        // Declared before the try so that it is disposed after the finally block, which still
        // needs the thread to dispose the second battle.
        using var elsewhere = new HostThread();
        var here = new LooseBattle();
        var there = elsewhere.Run(() => new LooseBattle());
        try
        {
            Assert.NotSame(here.Logic, elsewhere.Run(() => BattleLogic.Instance));
            var heard = new List<int>();
            // Subscribed on this thread, so only this host's kills should arrive. Kills from the
            // other host would add their own counts and break the expected single 1.
            PassiveSkillComponent.OnGlobalPSEvent += (trigger, _, count) =>
            {
                if (trigger == EPSTriggerType.PlayerKillCount) heard.Add(count);
            };

            here.Kill(here.AddEnemy(0f, 5f));
            // The hosts alternate frame by frame, and the loop below swaps their order, so state
            // left by whichever stepped last would be noticed. One kill here and two there must
            // stay 1 and 2; a shared counter would reach 3.
            for (int frame = 0; frame < 10; frame++)
            {
                here.Step();
                elsewhere.Run(there.Step);
            }
            elsewhere.Run(() => there.Kill(there.AddEnemy(1f, 3f)));
            elsewhere.Run(() => there.Kill(there.AddEnemy(2f, 4f)));
            for (int frame = 0; frame < 10; frame++)
            {
                elsewhere.Run(there.Step);
                here.Step();
            }

            Assert.Equal(1, here.Logic.killEnemyCount);
            Assert.Equal(2, elsewhere.Run(() => BattleLogic.Instance!.killEnemyCount));
            Assert.Equal([1], heard);
            Assert.Same(here.Logic, BattleLogic.Instance);
            Assert.Same(there.Logic, elsewhere.Run(() => BattleLogic.Instance));
        }
        finally
        {
            elsewhere.Run(there.Dispose);
            here.Dispose();
        }
    }

    /// <summary>A battle tree with every manager on a headless host of the calling thread, no scene.</summary>
    sealed class LooseBattle : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so the host exists when
        /// GameLoop.Create is called.
        /// </summary>
        readonly Core.CoreHost mHost = new();

        public LooseBattle()
        {
            Assert.True(GameLoop.Create());
            Tree = new BattleTree();
            // The tree is attached to the game tree before its managers are made, and one step
            // then runs the first frame.
            GameLoop.GetGameTree()!.ChangeBattle(Tree);
            Tree.InitBattleMgr();
            Step();
        }

        public BattleTree Tree { get; }

        public BattleLogic Logic => Tree.BattleLogic!;

        public Enemy AddEnemy(float x, float z)
        {
            var enemy = Characters.CharacterWorld.Make<Enemy>(x, z);
            Tree.CharacterMgr!.CreateCharacter(enemy);
            enemy.AddChild(new AOIComponent());
            return enemy;
        }

        public void Kill(Enemy enemy) => enemy.Dead();

        public void Step() => mHost.Step(1f / 30f);

        public void Dispose() => mHost.Dispose();
    }

    /// <summary>A thread of its own that runs what it is given, one call at a time, and hands back the answer.</summary>
    sealed class HostThread : IDisposable
    {
        readonly BlockingCollection<Action> mWork = new();
        readonly Thread mThread;

        public HostThread()
        {
            mThread = new Thread(() =>
            {
                // Blocks while the queue is empty and ends once CompleteAdding was called and the
                // remaining work is done.
                foreach (var work in mWork.GetConsumingEnumerable()) work();
            }) { IsBackground = true, Name = "second host" };
            mThread.Start();
        }

        /// <summary>
        /// Queues the call and blocks until the worker has finished it, so the locals are read only
        /// after they were written. Calling it from the worker itself would wait forever, because
        /// the queued call could not start.
        /// </summary>
        public T Run<T>(Func<T> call)
        {
            T result = default!;
            Exception? failure = null;
            using var done = new ManualResetEventSlim();
            mWork.Add(() =>
            {
                try
                {
                    result = call();
                }
                catch (Exception e)
                {
                    // Caught here so that the worker survives and done is still set; the caller
                    // then gets the exception wrapped in an AggregateException, which keeps the
                    // original stack trace.
                    failure = e;
                }
                done.Set();
            });
            done.Wait();
            if (failure is not null) throw new AggregateException(failure);
            return result;
        }

        /// <summary>
        /// The returned 0 makes the lambda a Func, which picks the generic overload instead of
        /// calling this one again.
        /// </summary>
        public void Run(Action call) => Run(() =>
        {
            call();
            return 0;
        });

        public void Dispose()
        {
            // The order matters: closing the queue lets the loop end, Join waits for that, and
            // only then is the collection disposed.
            mWork.CompleteAdding();
            mThread.Join();
            mWork.Dispose();
        }
    }
}
