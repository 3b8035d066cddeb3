namespace Flickfall.Host.Physics;

/// <summary>The 32 physics layers: their names and which of them meet.</summary>
internal sealed class PhysicsLayers
{
    private readonly uint[] masks = new uint[32];
    private readonly string?[] names = new string?[32];

    public PhysicsLayers()
    {
        Array.Fill(masks, uint.MaxValue);
        names[0] = "Default";
    }

    public void Name(int layer, string name)
    {
        Check(layer);
        names[layer] = name;
    }

    /// <summary>The layer of a name, or -1.</summary>
    public int FromName(string name) => Array.IndexOf(names, name);

    public string? NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    /// <summary>Makes two layers pass through each other (or meet again).</summary>
    public void Ignore(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        else
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
    }

    public bool Collide(int a, int b) => (masks[a] & (1u << b)) != 0;

    /// <summary>The layers a layer meets, one bit each.</summary>
    public uint MaskOf(int layer) => masks[layer & 31];

    private static void Check(int layer)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }
}
