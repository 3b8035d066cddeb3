namespace Flickfall.Host.Drawing;

/// <summary>Every drawable of the scene, for the window's renderer; the host advances trails and particles.</summary>
public sealed class DrawingRegistry
{
    private readonly List<WorldDrawable> world = [];

    /// <summary>World drawables in creation order; the renderer sorts its own copy by sorting order.</summary>
    public IReadOnlyList<WorldDrawable> World => world;

    public List<Light2D> Lights { get; } = [];

    /// <summary>The global light's intensity (1 when the scene has none).</summary>
    public float GlobalLightIntensity
    {
        get
        {
            for (var i = 0; i < Lights.Count; i++)
            {
                if (Lights[i].IsActiveAndEnabled)
                {
                    return Lights[i].Intensity;
                }
            }

            return 1f;
        }
    }

    internal void Add(WorldDrawable drawable) => world.Add(drawable);

    internal void Remove(WorldDrawable drawable) => world.Remove(drawable);

    internal void AdvanceEffects(GameHost host)
    {
        var dt = host.Time.DeltaTime;
        var now = host.Time.GameSeconds;
        for (var i = 0; i < world.Count; i++)
        {
            switch (world[i])
            {
                case TrailRenderer trail:
                    trail.Record(now);
                    break;
                case ParticleEmitter emitter when emitter.GameObject.ActiveInHierarchy:
                    emitter.Simulate(dt);
                    break;
            }
        }
    }
}
