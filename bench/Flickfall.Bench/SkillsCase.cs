using System.Globalization;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Progress;
using Flickfall.Host;
using Flickfall.Host.Services;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Bench;

/// <summary>
/// What each deeper skill of the tree is worth: over 200 seeds, played by the built-in player as a novice and as a
/// good player (both timing some flicks to the critical ring), a run from the battle's start to the orb's first
/// death (or <see cref="Longest"/> s) with the skills below it on its branch, and again with the skill itself. The
/// same seeds in both, so each line reads as the skill's own change: the median and mean game seconds survived,
/// the median and mean score, and the runs it made longer.
/// </summary>
internal static class SkillsCase
{
    private const float Frame = 1f / 60f;
    private const int Seeds = 200;
    private const float Longest = 240f;
    private const int HomeFrames = 60 * 60;

    private sealed record Outcome(float Survived, int Score);

    /// <summary>The cards both players take first, the defences before the rest, as a careful person would.</summary>
    private static readonly string[] Cards = ["Shield Up", "Slow Zone", "Frost Orb", "Zone Up", "Combo Time", "Size Up", "Aim Up", "Time Stop", "Speed Up", "Weight Up", "Money Up"];

    /// <summary>The deeper skills measured, in the order printed.</summary>
    private static readonly SkillType[] Steps =
    [
        SkillType.Shield2, SkillType.Shield3, SkillType.Shield4, SkillType.Lastwind2, SkillType.Lastwind3, SkillType.QTE2,
        SkillType.PowerDeck, SkillType.ComboExt, SkillType.ComboLV3, SkillType.ComboCritical, SkillType.ComboUlt,
    ];

    /// <summary>The skills below one on its branch, root first, as the tree requires them (the free root left out).</summary>
    private static SkillType[] Below(SkillType skill)
    {
        var below = new List<SkillType>();
        for (var s = PlayerSkills.GetSkillRequirement(skill); s != SkillType.None && s != SkillType.Warudo; s = PlayerSkills.GetSkillRequirement(s))
        {
            below.Insert(0, s);
        }

        return [.. below];
    }

    public static void Run(string[] only)
    {
        var profiles = new (string Name, Func<GameHost, int, BuiltInPlayer> Make)[]
        {
            ("novice", (host, seed) => new BuiltInPlayer(host, seed) { ReactionDelay = 0.5f, AimError = 0.12f, FlickRest = 1.05f, WeakFlickChance = 0.25f, CriticalTiming = 0.3f, CardPreference = Cards }),
            ("good", (host, seed) => new BuiltInPlayer(host, seed) { CriticalTiming = 0.7f, CardPreference = Cards }),
        };
        var cache = new Dictionary<string, Outcome[]>();
        foreach (var skill in Steps)
        {
            var below = Below(skill);
            if (only.Length > 0 && !only.Contains(skill.ToString(), StringComparer.OrdinalIgnoreCase))
            {
                continue;
            }

            foreach (var (profile, make) in profiles)
            {
                var before = Outcomes(cache, profile, make, below);
                var after = Outcomes(cache, profile, make, [.. below, skill]);
                var name = "skill_" + skill + "_" + profile;
                Program.Print(name + "_survived_median_s", Median(before.Select(o => o.Survived)));
                Program.Print(name + "_survived_median_s_with", Median(after.Select(o => o.Survived)));
                Program.Print(name + "_survived_mean_s", before.Average(o => o.Survived));
                Program.Print(name + "_survived_mean_s_with", after.Average(o => o.Survived));
                Program.Print(name + "_score_median", Median(before.Select(o => (float)o.Score)));
                Program.Print(name + "_score_median_with", Median(after.Select(o => (float)o.Score)));
                Program.Print(name + "_score_mean", before.Average(o => o.Score));
                Program.Print(name + "_score_mean_with", after.Average(o => o.Score));
                Program.Print(name + "_runs_longer", before.Zip(after).Count(p => p.Second.Survived > p.First.Survived + 0.5f));
                Program.Print(name + "_runs_shorter", before.Zip(after).Count(p => p.Second.Survived < p.First.Survived - 0.5f));
                Program.Print(name + "_runs_standing_with", after.Count(o => o.Survived >= Longest));
            }
        }
    }

    private static Outcome[] Outcomes(Dictionary<string, Outcome[]> cache, string profile, Func<GameHost, int, BuiltInPlayer> make, SkillType[] bought)
    {
        var key = profile + ":" + string.Join(",", bought);
        if (cache.TryGetValue(key, out var known))
        {
            return known;
        }

        var outcomes = new Outcome[Seeds];
        // Each run has its own host: runs of different seeds share nothing, so they may run side by side.
        Parallel.For(0, Seeds, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => outcomes[i] = Play(i + 1, make, bought));
        cache[key] = outcomes;
        return outcomes;
    }

    private static Outcome Play(int seed, Func<GameHost, int, BuiltInPlayer> make, SkillType[] bought)
    {
        var host = Program.NewHost(seed, dataDirectory =>
        {
            Directory.CreateDirectory(dataDirectory);
            SaveSystem.SavePlayerData(new SaveContext(dataDirectory, new HostLog()), new PlayerSkills { unlockedSkillTypeList = [SkillType.Warudo, .. bought] });
        });
        try
        {
            host.Input.Source = make(host, seed);
            var scenes = host.Scenes;
            var holder = scenes.FindComponent<MessengerHolder>() ?? throw new InvalidOperationException("no messenger");
            var gm = scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>() ?? throw new InvalidOperationException("no game manager");
            var death = gm.GetComponent<GameOverAnimation>() ?? throw new InvalidOperationException("no game over");
            _ = scenes.FindWithTag(MeteorSpawn.Tag) ?? throw new InvalidOperationException("no spawner");
            for (var i = 0; i < HomeFrames && !holder.isBattle; i++)
            {
                host.RunFrame(Frame);
            }

            var seconds = 0f;
            while (seconds < Longest && !death.ded)
            {
                host.RunFrame(Frame);
                seconds += host.Time.DeltaTime;
            }

            return new Outcome(MathF.Min(seconds, Longest), gm.bumpScore);
        }
        finally
        {
            if (Directory.Exists(host.DataDirectory))
            {
                Directory.Delete(host.DataDirectory, recursive: true);
            }
        }
    }

    private static double Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
    }
}
