using System.Globalization;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Services;

namespace Flickfall.Bench;

/// <summary>
/// How the opening of the first level treats two players, over many seeds, headless: a newcomer (slow to react,
/// off in aim, slow to flick again, sometimes weak) and the built-in player as it is. Each run is played from the
/// home state until the first meteor gets through, or a few minutes; prints for each player the median and
/// tenth percentile of game seconds survived from the battle's start, the meteors struck before that, and how
/// many runs had the progress meter fortified within the first minute.
/// </summary>
internal static class NoviceCase
{
    private const float Frame = 1f / 60f;
    private const int Seeds = 200;

    /// <summary>Game seconds after the battle's start at which a run that still stands is stopped.</summary>
    private const float Longest = 180f;

    /// <summary>Game frames allowed for striking the messenger at home.</summary>
    private const int HomeFrames = 60 * 60;

    private sealed record Outcome(float Survived, int Struck, bool FortifiedInFirstMinute, float FirstMeteorArrives, string KilledBy, int StruckInFirstMinute, float SpeedAtMinute, float RateAtMinute, float FirstCardChoice);

    /// <summary>A run lost sooner than this is lost in the opening.</summary>
    private const float Opening = 20f;

    public static void Run()
    {
        Report("novice", seed => host => new BuiltInPlayer(host, seed)
        {
            ReactionDelay = 0.5f,
            AimError = 0.12f,   // about 7 degrees either way
            FlickRest = 1.05f,   // with the drag and the random spread, a flick every 1.2 to 1.6 s
            WeakFlickChance = 0.25f,
        });
        // A newcomer still finding out what the orb and the meteors are: slower, wilder, weaker.
        Report("newcomer", seed => host => new BuiltInPlayer(host, seed)
        {
            ReactionDelay = 1.0f,
            AimError = 0.17f,   // about 10 degrees either way
            FlickRest = 1.4f,
            WeakFlickChance = 0.4f,
        });
        Report("good", seed => host => new BuiltInPlayer(host, seed));
    }

    private static void Report(string name, Func<int, Func<GameHost, BuiltInPlayer>> player)
    {
        var outcomes = new List<Outcome>(Seeds);
        for (var seed = 1; seed <= Seeds; seed++)
        {
            outcomes.Add(Play(seed, player(seed)));
        }

        var survived = outcomes.Select(o => o.Survived).Order().ToArray();
        var struck = outcomes.Select(o => (float)o.Struck).Order().ToArray();
        var arrives = outcomes.Select(o => o.FirstMeteorArrives).Order().ToArray();
        Program.Print(name + "_survived_median_s", Percentile(survived, 0.5));
        Program.Print(name + "_survived_p10_s", Percentile(survived, 0.1));
        Program.Print(name + "_runs_standing_at_" + Longest.ToString(CultureInfo.InvariantCulture) + "s", outcomes.Count(o => o.Survived >= Longest));
        Program.Print(name + "_struck_median", Percentile(struck, 0.5));
        Program.Print(name + "_struck_p10", Percentile(struck, 0.1));
        Program.Print(name + "_fortified_in_first_minute_runs", outcomes.Count(o => o.FortifiedInFirstMinute));

        // Of the runs that last the minute: how busy it was, and how far the level escalated.
        var lasted = outcomes.Where(o => o.StruckInFirstMinute >= 0).ToArray();
        Program.Print(name + "_runs_lasting_a_minute", lasted.Length);
        Program.Print(name + "_struck_in_first_minute_median", Percentile([.. lasted.Select(o => (float)o.StruckInFirstMinute).Order()], 0.5));
        Program.Print(name + "_meteor_speed_at_a_minute_median", Percentile([.. lasted.Select(o => o.SpeedAtMinute).Order()], 0.5));
        Program.Print(name + "_spawn_rate_at_a_minute_median", Percentile([.. lasted.Select(o => o.RateAtMinute).Order()], 0.5));
        Program.Print(name + "_first_meteor_in_view_median_s", Percentile(arrives, 0.5));

        // The first ability-card choice, in game seconds from the battle's start; a run without one counts as
        // the longest run, so the median is only a time when most runs see a card.
        var cards = outcomes.Select(o => float.IsNaN(o.FirstCardChoice) ? Longest : o.FirstCardChoice).Order().ToArray();
        Program.Print(name + "_first_card_choice_median_s", Percentile(cards, 0.5));
        Program.Print(name + "_runs_with_a_card_choice", outcomes.Count(o => !float.IsNaN(o.FirstCardChoice)));
        var fortifiedCards = outcomes.Where(o => o.FortifiedInFirstMinute).Select(o => float.IsNaN(o.FirstCardChoice) ? Longest : o.FirstCardChoice).Order().ToArray();
        Program.Print(name + "_first_card_choice_median_s_of_runs_fortified_in_first_minute", Percentile(fortifiedCards, 0.5));
        Program.Print(name + "_lost_in_first_" + Opening.ToString(CultureInfo.InvariantCulture) + "s_runs", outcomes.Count(o => o.Survived < Opening));
        var killers = outcomes.Where(o => o.KilledBy.Length > 0).GroupBy(o => o.KilledBy).OrderBy(g => g.Key, StringComparer.Ordinal);
        Console.WriteLine(name + "_lost_to: " + string.Join(", ", killers.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} x{g.Count()} (in the opening x{g.Count(o => o.Survived < Opening)})"))));
        Console.WriteLine(name + "_survived_each_s: " + string.Join(" ", outcomes.Select(o => o.Survived.ToString("0", CultureInfo.InvariantCulture))));
    }

    /// <summary>One run from the home state to the first meteor through (or <see cref="Longest"/>).</summary>
    private static Outcome Play(int seed, Func<GameHost, BuiltInPlayer> makePlayer)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flickfall-novice", Guid.NewGuid().ToString("N"));
        try
        {
            var host = new GameHost(new HostOptions
            {
                Seed = seed,
                DataDirectory = folder,
                Sound = new RecordingSound { KeepCalls = false },
            });
            GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
            host.Scenes.LoadSceneNow(GameScenes.Main);
            host.Input.Source = makePlayer(host);

            var scenes = host.Scenes;
            var holder = scenes.FindComponent<MessengerHolder>();
            var spawner = scenes.FindWithTag(MeteorSpawn.Tag)?.GetComponent<MeteorSpawn>();
            var gm = scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
            var death = gm?.GetComponent<GameOverAnimation>();
            var meter = scenes.FindComponent<ProgressMeter>();
            if (holder == null || spawner == null || gm == null || death == null)
            {
                throw new InvalidOperationException("the game scene lacks its messenger, spawner or game over");
            }

            var struck = 0;
            spawner.MeteorStruck += _ => struck++;
            var lastThrough = "";
            spawner.MeteorReachedBase += m => lastThrough = m.GameObject.Name;

            for (var i = 0; i < HomeFrames && !holder.isBattle; i++)
            {
                host.RunFrame(Frame);
            }

            var seconds = 0f;
            var fortified = false;
            var firstInView = float.NaN;
            var struckInMinute = -1;
            var speedAtMinute = float.NaN;
            var rateAtMinute = float.NaN;
            var firstCard = float.NaN;
            // A fortified meter absorbs a meteor at the base: the run is lost when the orb's death begins.
            while (seconds < Longest && !death.ded)
            {
                host.RunFrame(Frame);
                seconds += host.Time.DeltaTime;
                fortified |= seconds <= 60f && meter is { isFortified: true };
                if (seconds >= 60f && struckInMinute < 0)
                {
                    struckInMinute = struck;
                    speedAtMinute = spawner.meteorSpeedMult;
                    rateAtMinute = spawner.meteorSpawnRate;
                }
                if (float.IsNaN(firstCard) && gm.powerUI is { ActiveSelf: true })
                {
                    firstCard = seconds;
                }

                if (float.IsNaN(firstInView) && AnyMeteorInView(host))
                {
                    firstInView = seconds;
                }
            }

            return new Outcome(MathF.Min(seconds, Longest), struck, fortified, float.IsNaN(firstInView) ? Longest : firstInView, death.ded ? lastThrough : "", struckInMinute, speedAtMinute, rateAtMinute, firstCard);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static readonly List<SceneObject> Found = [];

    private static bool AnyMeteorInView(GameHost host)
    {
        Found.Clear();
        host.Scenes.FindAllWithTag(Meteor.Tag, Found);
        foreach (var meteor in Found)
        {
            if (meteor.ActiveInHierarchy && meteor.Position.Y < ArenaTuning.Ceiling && MathF.Abs(meteor.Position.X) < ArenaTuning.WallX)
            {
                return true;
            }
        }

        return false;
    }

    private static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        var at = p * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }
}
