using System.Numerics;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Core;

namespace Flickfall.Game.Tests.Core;

/// <summary>One seed and one input give one run: the whole scene hashes alike frame for frame.</summary>
public class DeterminismTests
{
    private const int Frames = 6000;
    private const int CheckEvery = 500;
    private const int DeathFrom = 2400;
    private const int DeathBy = 3000;

    /// <summary>
    /// A run played by the built-in player through the battle, a boss, a death, the continue menu and its
    /// revive; the script brings the boss and, if the base held, the death on fixed frames, and guards the base
    /// outside the death's window, so that every run meets all of them.
    /// </summary>
    private sealed class ScriptedRun : IDisposable
    {
        private readonly SceneFingerprint fingerprint = new();
        private int frame;
        private bool wasDead;
        private readonly List<SceneObject> near = [];
        private readonly Vector2 hq;

        public ScriptedRun(int seed, bool poolCopies = true, bool compileCopiers = true)
        {
            Game = new TestGame(seed, GameScenes.Main, poolCopies: poolCopies, compileCopiers: compileCopiers);
            Gm = Game.Host.Scenes.FindWithTag(GameManager.Tag)!.RequireComponent<GameManager>();
            Death = Gm.GameObject.RequireComponent<GameOverAnimation>();
            Spawner = Game.Host.Scenes.FindWithTag(MeteorSpawn.Tag)!.RequireComponent<MeteorSpawn>();
            hq = Game.Host.Scenes.FindWithTag("HQ")!.Position;
            Game.Host.Input.Source = new BuiltInPlayer(Game.Host, seed: 5);
        }

        public TestGame Game { get; }

        public GameManager Gm { get; }

        public GameOverAnimation Death { get; }

        public MeteorSpawn Spawner { get; }

        public bool BattleStarted { get; private set; }

        public bool BossSeen { get; private set; }

        public bool Died { get; private set; }

        public bool Revived { get; private set; }

        public List<ulong> Checkpoints { get; } = [];

        /// <summary>The meteor objects seen, and their lives: with pooling, objects come back as new meteors.</summary>
        public HashSet<SceneObject> MeteorObjects { get; } = [];

        public HashSet<LifeRef<SceneObject>> MeteorLives { get; } = [];

        /// <summary>What happened when, for the message of a failure.</summary>
        public List<string> Story { get; } = [];

        public void Step()
        {
            frame++;
            Game.Step();
            Follow();
            if (frame % CheckEvery == 0)
            {
                Checkpoints.Add(fingerprint.Of(Game.Host));
            }

            if (frame % 20 == 0)
            {
                near.Clear();
                Game.Host.Scenes.FindAllWithTag(Meteor.Tag, near);
                foreach (var meteor in near)
                {
                    MeteorObjects.Add(meteor);
                    MeteorLives.Add(meteor);
                }
            }
        }

        private void Follow()
        {
            var scenes = Game.Host.Scenes;
            var holder = scenes.FindComponent<MessengerHolder>();
            if (!BattleStarted && (holder is { isBattle: true } || Spawner.GameObject.ActiveSelf))
            {
                BattleStarted = true;
                Story.Add($"battle {frame}");
            }

            if (!BattleStarted && frame == 120)
            {
                holder?.StartBattle();   // the first flick missed the messenger
            }

            if (!BossSeen && scenes.FindWithTag(BossArray.Tag) is { ActiveInHierarchy: true })
            {
                BossSeen = true;
                Story.Add($"boss {frame}");
            }

            if (BattleStarted && !BossSeen && frame == 1200)
            {
                Spawner.BossSpawn();
            }

            if (Death.ded != wasDead)
            {
                wasDead = Death.ded;
                Died |= wasDead;
                Story.Add($"ded={wasDead} {frame}");
            }

            // The script guards the base, but for a while before the death it must meet (and after it).
            if (frame < DeathFrom || Revived)
            {
                GuardTheBase();
            }
            else if (!Died && frame == DeathBy)
            {
                Gm.GameOver();
            }

            if (!Revived && Gm.rebirth)
            {
                Revived = true;   // the player took the revive from the continue menu
                Story.Add($"revive {frame}");
            }
        }

        private void GuardTheBase()
        {
            near.Clear();
            Game.Host.Scenes.FindAllWithTag(Meteor.Tag, near);
            foreach (var meteor in near)
            {
                if (Vector2.Distance(meteor.Position, hq) < 2.6f)
                {
                    meteor.Destroy();
                }
            }
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_same_seed_and_input_replay_the_same_run_in_two_hosts_side_by_side_and_in_a_fresh_one()
    {
        using var first = new ScriptedRun(seed: 11);
        using var second = new ScriptedRun(seed: 11);
        // Frame by frame in turn: a state two hosts shared by mistake would pull them apart.
        for (var i = 0; i < Frames; i++)
        {
            first.Step();
            second.Step();
        }

        using var fresh = new ScriptedRun(seed: 11);
        for (var i = 0; i < Frames; i++)
        {
            fresh.Step();
        }

        Assert.True(first.BattleStarted && first.BossSeen && first.Died && first.Revived, string.Join(", ", first.Story));
        Assert.True(first.Gm.bumpScore > 0, $"score {first.Gm.bumpScore}: " + string.Join(", ", first.Story));   // the orb met meteors
        Assert.Equal(first.Checkpoints, second.Checkpoints);
        Assert.Equal(first.Checkpoints, fresh.Checkpoints);
        Assert.Equal(first.Gm.bumpScore, fresh.Gm.bumpScore);

        // The hash sees the run: another seed parts from it.
        using var other = new ScriptedRun(seed: 12);
        for (var i = 0; i < CheckEvery; i++)
        {
            other.Step();
        }

        Assert.NotEqual(first.Checkpoints[0], other.Checkpoints[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // without generated code, as in a NativeAOT build
    public void Pooled_copies_play_the_run_exactly_as_copies_built_afresh_would(bool compileCopiers)
    {
        using var pooled = new ScriptedRun(seed: 11, compileCopiers: compileCopiers);
        using var built = new ScriptedRun(seed: 11, poolCopies: false);
        for (var i = 0; i < Frames; i++)
        {
            pooled.Step();
            built.Step();
        }

        Assert.True(pooled.BattleStarted && pooled.BossSeen && pooled.Died && pooled.Revived, string.Join(", ", pooled.Story));
        Assert.Equal(built.Checkpoints, pooled.Checkpoints);
        Assert.Equal(built.MeteorLives.Count, built.MeteorObjects.Count);
        Assert.True(pooled.MeteorObjects.Count < pooled.MeteorLives.Count / 2, $"{pooled.MeteorObjects.Count} objects for {pooled.MeteorLives.Count} meteors");
    }
}
