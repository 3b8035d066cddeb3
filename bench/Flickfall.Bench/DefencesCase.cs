using Flickfall.Game.Abilities;
using Flickfall.Game.Content;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using SkillType = Flickfall.Game.Progress.PlayerSkills.SkillType;

namespace Flickfall.Bench;

/// <summary>
/// The escalated battle of the meteors case (<see cref="HeavyBattle"/>) with every defence on: the shield, the last wind and the timing
/// ring bought, five frost orbs circling and the slow zone on. About 300 meteors live, held there as in the
/// meteors case.
/// </summary>
internal static class DefencesCase
{
    private const int TargetLive = 300;
    private const int Frames = 3000;
    private const float FrameTime = 1f / 60f;

    public static void Run()
    {
        var host = Program.NewHost(17, dataDirectory =>
        {
            Directory.CreateDirectory(dataDirectory);
            SaveSystem.SavePlayerData(
                new SaveContext(dataDirectory, new HostLog()),
                new PlayerSkills { unlockedSkillTypeList = [SkillType.Warudo, SkillType.Shield, SkillType.Lastwind, SkillType.QTE] });
        }, outOfPlay: true);
        var spawner = HeavyBattle.StartEscalatedBattle(host);
        var orb = host.Scenes.FindWithTag("Player")!;
        foreach (var entry in host.Scenes.FindComponent<PowerManager>()!.abilityTables)
        {
            var cards = entry.ability switch
            {
                FrostOrbUP => Orbit.MaxOrbs,
                SlowZoneUP => 1,
                _ => 0,
            };
            entry.ability.Initialized(orb);
            for (var i = 0; i < cards; i++)
            {
                entry.ability.Apply();
            }
        }

        // The defences clear meteors faster than the waves bring them: the battle launches the rest.
        var battle = HeavyBattle.Hold(host, spawner, TargetLive);
        for (var warmup = 0; battle.HoldCount() < TargetLive && warmup < 60 * 120; warmup += 10)
        {
            host.RunFrames(10, FrameTime);
        }

        var lastWind = host.Scenes.FindComponent<LastWind>()!;
        var alerts = 0;
        var wasAlerted = false;
        long live = 0;
        var samples = 0;
        var measured = Program.Measure(host, Frames, warmup: 0, afterFrame: frame =>
        {
            if (frame % 10 == 0)
            {
                live += battle.HoldCount();
                samples++;
            }

            if (lastWind.isAlerted && !wasAlerted)
            {
                alerts++;
            }

            wasAlerted = lastWind.isAlerted;
        });

        Program.Print("defence_frames_per_second", measured.FramesPerSecond);
        Program.PrintBytes("defence_", measured);
        Program.Print("defence_meteors_live_mean", live / (double)samples);
        Program.Print("defence_last_wind_alerts", alerts);
        Program.Print("defence_shield_up", host.Scenes.FindComponent<Shield>()!.IsUp ? 1 : 0);
    }
}
