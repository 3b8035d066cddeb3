using Flickfall.Host.Core;

namespace Flickfall.Game.Meteors;

/// <summary>One weighted entry of a wave: the meteor to spawn and its share of the draws.</summary>
public sealed class MeteorList(Template meteorT, int weight)
{
    public Template meteorT = meteorT;
    public int weight = weight;
}

/// <summary>A wave: its weighted entries in list order and its own rate factor. Its name is the asset's name.</summary>
public sealed class MeteorWave(string name, float spawnRate, params MeteorList[] meteors)
{
    public string Name { get; } = name;

    /// <summary>The log's line as the wave starts, made once rather than at every start.</summary>
    public string SpawningLine { get; } = "Now Spawning: " + name;

    public MeteorList[] meteors = meteors;
    public float spawnRate = spawnRate;

    public override string ToString() => Name;
}

/// <summary>The waves of one phase.</summary>
public sealed class WaveList
{
    public MeteorWave[] meteorWaves = [];
}

/// <summary>The spawner's wave lists; the index is the phase number (INTRO, MAIN, BREAK, BOSS).</summary>
public sealed class CustomList : Component
{
    public List<WaveList> waveList = new(4);

    /// <summary>Appends a new empty wave list.</summary>
    public void AddNew() => waveList.Add(new WaveList());

    public void Remove(int index)
    {
        if (index >= 0 && index < waveList.Count)
        {
            waveList.RemoveAt(index);
        }
    }
}
