using Flickfall.Host.Core;

namespace Flickfall.Game.Meteors;

/// <summary>
/// Brings the meteor variants into the main phase as the levels rise: from level 1 on, the main wave list is
/// the base waves plus the variant waves of every level reached so far. The base list's last wave stays last,
/// so it is still never drawn. Sits beside the spawner and its wave lists.
/// </summary>
public sealed class LevelWaves : Component
{
    [RequiredPartner]
    public MeteorSpawn ms = null!;
    [RequiredPartner]
    public CustomList ml = null!;

    /// <summary>Waves that join the main list at each level: entry 0 at level 1, entry 1 at level 2, and so on.</summary>
    public MeteorWave[][] levelWaves = [];

    private MeteorWave[] baseWaves = [];
    private int appliedLevel;

    protected override void Start()
    {
        if (ml.waveList.Count > (int)MeteorSpawn.Phase.MAIN)
        {
            baseWaves = ml.waveList[(int)MeteorSpawn.Phase.MAIN].meteorWaves;
        }
    }

    // Late in the frame, so a level raised in this frame's ticks is in place before the spawner's next draw.
    protected override void LateTick()
    {
        if (ms == null || ms.currentLevel == appliedLevel)
        {
            return;
        }

        appliedLevel = ms.currentLevel;
        Apply(appliedLevel);
    }

    private void Apply(int level)
    {
        if (ml == null || ml.waveList.Count <= (int)MeteorSpawn.Phase.MAIN || baseWaves.Length == 0)
        {
            return;
        }

        var joined = Math.Clamp(level, 0, levelWaves.Length);
        var waves = new List<MeteorWave>(baseWaves.Length + (joined * 2));
        for (var i = 0; i < baseWaves.Length - 1; i++)
        {
            waves.Add(baseWaves[i]);
        }

        for (var l = 0; l < joined; l++)
        {
            waves.AddRange(levelWaves[l]);
        }

        waves.Add(baseWaves[^1]);
        ml.waveList[(int)MeteorSpawn.Phase.MAIN].meteorWaves = [.. waves];
    }
}
