using Flickfall.Host.Core;

namespace Flickfall.Host.Drawing;

/// <summary>Every drawable of the scene, for the window's renderer; the host advances trails and particles.</summary>
public sealed class DrawingRegistry
{
    // A drawable leaving costs no walk of the thousands listed: see ComponentList.
    private readonly ComponentList<WorldDrawable> world = new();
    private readonly List<WorldDrawable> worldView = [];
    private bool worldChanged;

    // The few drawables that move on by themselves each frame, apart from the thousands of sprites: the trails,
    // and the emitters playing or with particles left (most wait idle for the moment they are played).
    private readonly ComponentList<TrailRenderer> trails = new();
    private readonly ComponentList<ParticleEmitter> busyEmitters = new();

    /// <summary>
    /// World drawables in creation order; the renderer sorts its own copy by sorting order. Read once a drawn
    /// frame: the list is brought up to date as it is asked for, not at every arrival and departure.
    /// </summary>
    public IReadOnlyList<WorldDrawable> World
    {
        get
        {
            if (worldChanged)
            {
                worldChanged = false;
                worldView.Clear();
                for (var i = 0; i < world.Count; i++)
                {
                    if (world.At(i) is { } drawable)
                    {
                        worldView.Add(drawable);
                    }
                }
            }

            return worldView;
        }
    }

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

    internal void Add(WorldDrawable drawable)
    {
        world.Add(drawable);
        worldChanged = true;
        TrackEffect(drawable, listed: true);
    }

    internal void Remove(WorldDrawable drawable)
    {
        world.Remove(drawable);
        worldChanged = true;
        TrackEffect(drawable, listed: false);
    }

    /// <summary>Lists a trail or an emitter among the effects advanced each frame, or takes it off.</summary>
    private void TrackEffect(WorldDrawable drawable, bool listed)
    {
        switch (drawable)
        {
            case TrailRenderer trail when listed:
                trails.Add(trail);
                break;
            case TrailRenderer trail:
                trails.Remove(trail);
                break;
            case ParticleEmitter emitter when listed:
                if (emitter.IsPlaying || emitter.ParticleCount > 0)
                {
                    Wake(emitter);
                }

                break;
            case ParticleEmitter emitter:
                busyEmitters.Remove(emitter);
                break;
        }
    }

    /// <summary>An emitter started playing or was given particles: it is advanced each frame until it is idle again.</summary>
    internal void Wake(ParticleEmitter emitter)
    {
        if (!busyEmitters.Contains(emitter))
        {
            busyEmitters.Add(emitter);
        }
    }

    internal void AdvanceEffects(GameHost host)
    {
        var dt = host.Time.DeltaTime;
        var now = host.Time.GameSeconds;
        for (var i = 0; i < trails.Count; i++)
        {
            trails.At(i)?.Record(now);
        }

        for (var i = 0; i < busyEmitters.Count; i++)
        {
            if (busyEmitters.At(i) is not { } emitter)
            {
                continue;
            }

            if (emitter.GameObject.ActiveInHierarchy)
            {
                emitter.Simulate(dt);
            }

            if (!emitter.IsPlaying && emitter.ParticleCount == 0)
            {
                busyEmitters.TakeOffAt(i);
            }
        }

        busyEmitters.CloseHolesIfSparse();
    }
}
