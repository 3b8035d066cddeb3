using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Host.Drawing;

/// <summary>
/// Drives the main camera from the scene's camera sources and shakes it with camera impulses. The host runs it
/// once a frame, after the late ticks, so the view reflects everything the frame moved.
/// </summary>
/// <remarks>
/// Shakes run in real time. A hit lands at the moment it happens, whatever the clock: in the finger's slow
/// motion a shake in game time would stretch a sharp jolt into a slow seasick sway lasting ten times as long,
/// and at time scale 0 it would freeze the view off-centre. Camera blends run in real time for the same reason.
/// </remarks>
public sealed class CameraRig
{
    /// <summary>Shakes that can run at once; a new one beyond this replaces the one nearest its end.</summary>
    public const int MaxShakes = 16;

    private readonly Camera main;
    private readonly Services.PlayerSettings settings;
    private readonly List<CameraSource> sources = [];
    private readonly Shake[] shakes = new Shake[MaxShakes];
    private uint noiseState = 0x2545F491;

    internal CameraRig(Camera main, Services.PlayerSettings settings)
    {
        this.main = main;
        this.settings = settings;
    }

    /// <summary>The source that drove the main camera in the last update; null when none was live.</summary>
    public CameraSource? LiveSource { get; private set; }

    public int ActiveShakeCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < shakes.Length; i++)
            {
                if (shakes[i].Active)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Starts a shake: an offset of up to <paramref name="strength"/> world units that wobbles at
    /// <paramref name="frequency"/> Hz and dies away to nothing over <paramref name="duration"/> real seconds.
    /// </summary>
    public void AddImpulse(float strength, float duration, float frequency)
    {
        if (!(strength > 0) || !(duration > 0) || !float.IsFinite(strength) || !float.IsFinite(duration) || !float.IsFinite(frequency))
        {
            return;
        }

        var slot = 0;
        var mostSpent = -1f;
        for (var i = 0; i < shakes.Length; i++)
        {
            if (!shakes[i].Active)
            {
                slot = i;
                break;
            }

            var spent = shakes[i].Elapsed / shakes[i].Duration;
            if (spent > mostSpent)
            {
                mostSpent = spent;
                slot = i;
            }
        }

        shakes[slot] = new Shake
        {
            Active = true,
            Strength = strength,
            Duration = duration,
            Frequency = MathF.Max(0f, frequency),
            PhaseX = NextPhase(),
            PhaseY = NextPhase(),
        };
    }

    /// <summary>Ends every running shake at once.</summary>
    public void ClearShakes() => Array.Clear(shakes);

    /// <summary>The sum of the running shakes at their present age, before the live source's gain.</summary>
    public Vector2 ShakeSum()
    {
        var sum = Vector2.Zero;
        for (var i = 0; i < shakes.Length; i++)
        {
            if (shakes[i].Active)
            {
                sum += shakes[i].Offset();
            }
        }

        return sum;
    }

    internal void Add(CameraSource source) => sources.Add(source);

    internal void Remove(CameraSource source) => sources.Remove(source);

    /// <summary>Writes the live source's view and the shakes into the main camera, then ages the shakes.</summary>
    internal void Update(float realDelta)
    {
        LiveSource = PickLiveSource();
        if (LiveSource != null && LiveSource.TryGetView(out var position, out var size))
        {
            main.Position = position;
            main.OrthographicSize = size;
        }

        // The player's screen-shake setting scales every shake of the view, whoever started it.
        var gain = (LiveSource?.ImpulseGain ?? 1f) * settings.ShakeScale;
        main.ShakeOffset = ShakeSum() * gain;

        for (var i = 0; i < shakes.Length; i++)
        {
            if (!shakes[i].Active)
            {
                continue;
            }

            // The frame a shake starts shows its first kick; it is gone once its duration has passed.
            shakes[i].Elapsed += realDelta;
            if (shakes[i].Elapsed >= shakes[i].Duration)
            {
                shakes[i] = default;
            }
        }
    }

    /// <summary>The live source of highest priority (the earliest of equals); mixed children are not candidates.</summary>
    private CameraSource? PickLiveSource()
    {
        CameraSource? best = null;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!source.IsActiveAndEnabled || source.IsMixedChild)
            {
                continue;
            }

            if (best == null || source.Priority > best.Priority)
            {
                best = source;
            }
        }

        return best;
    }

    // The rig's own generator: shakes never take draws from the game's seeded random numbers.
    private float NextPhase()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * MathF.Tau;
    }

    private struct Shake
    {
        public bool Active;
        public float Strength;
        public float Duration;
        public float Frequency;
        public float Elapsed;
        public float PhaseX;
        public float PhaseY;

        public readonly Vector2 Offset()
        {
            var left = 1f - (Elapsed / Duration);
            if (left <= 0)
            {
                return Vector2.Zero;
            }

            // Two sines a little out of step on each axis: an irregular wobble that is the same at any frame rate,
            // fading with the square of the time left so it settles instead of stopping dead.
            var amplitude = Strength * left * left;
            var w = MathF.Tau * Frequency * Elapsed;
            var x = (0.6f * MathF.Sin(w + PhaseX)) + (0.4f * MathF.Sin((1.73f * w) + PhaseY));
            var y = (0.6f * MathF.Sin((1.31f * w) + PhaseY)) + (0.4f * MathF.Sin((2.11f * w) + PhaseX));
            return new Vector2(x, y) * amplitude;
        }
    }
}

/// <summary>Something that can drive the main camera: a virtual camera or a mixing camera.</summary>
public abstract class CameraSource : Component
{
    /// <summary>Of several live sources the highest priority drives the main camera.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>How strongly impulses shake the view while this source is live.</summary>
    public float ImpulseGain { get; set; } = 1f;

    /// <summary>A virtual camera under a mixing camera is seen only through the mix.</summary>
    internal virtual bool IsMixedChild => false;

    /// <summary>The view this source shows now; false when it has none to give (the main camera keeps its view).</summary>
    internal abstract bool TryGetView(out Vector2 position, out float orthographicSize);

    internal override void Attach(GameHost host) => host.CameraRig.Add(this);

    internal override void Detach(GameHost host) => host.CameraRig.Remove(this);
}

/// <summary>A view of the world: its object's position and an orthographic size (half the visible height).</summary>
public sealed class VirtualCamera : CameraSource
{
    public float OrthographicSize { get; set; } = 5f;

    internal override bool IsMixedChild => GameObject.Parent?.GetComponent<MixingCamera>() != null;

    internal override bool TryGetView(out Vector2 position, out float orthographicSize)
    {
        position = GameObject.Position;
        orthographicSize = OrthographicSize;
        return true;
    }
}

/// <summary>
/// Mixes the virtual cameras on its direct child objects, in child order, by weight (0 to 100 each): the view
/// is the weighted mean of the live children's positions and sizes. With every weight at 0 it keeps the last view.
/// </summary>
public sealed class MixingCamera : CameraSource
{
    public const int MaxChildren = 8;
    public const float MaxWeight = 100f;

    private readonly float[] weights = new float[MaxChildren];
    private readonly List<VirtualCamera> children = [];
    private bool hasView;
    private Vector2 lastPosition;
    private float lastSize;

    /// <summary>The virtual cameras on the direct child objects, in child order (inactive ones included).</summary>
    public IReadOnlyList<VirtualCamera> ChildCameras
    {
        get
        {
            GatherChildren();
            return children;
        }
    }

    public float GetWeight(int child) => weights[CheckIndex(child)];

    /// <summary>Sets a child's weight, held to 0..100 (anything not a number counts as 0).</summary>
    public void SetWeight(int child, float weight) =>
        weights[CheckIndex(child)] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, MaxWeight);

    internal override bool TryGetView(out Vector2 position, out float orthographicSize)
    {
        GatherChildren();
        var total = 0f;
        var sumPosition = Vector2.Zero;
        var sumSize = 0f;
        for (var i = 0; i < children.Count && i < MaxChildren; i++)
        {
            var child = children[i];
            var weight = weights[i];
            if (weight <= 0 || !child.IsActiveAndEnabled)
            {
                continue;
            }

            child.TryGetView(out var childPosition, out var childSize);
            total += weight;
            sumPosition += childPosition * weight;
            sumSize += childSize * weight;
        }

        if (total > 0)
        {
            hasView = true;
            lastPosition = sumPosition / total;
            lastSize = sumSize / total;
        }

        position = lastPosition;
        orthographicSize = lastSize;
        return hasView;
    }

    private void GatherChildren()
    {
        children.Clear();
        var objects = GameObject.Children;
        for (var i = 0; i < objects.Count; i++)
        {
            var camera = objects[i].GetComponent<VirtualCamera>();
            if (camera != null)
            {
                children.Add(camera);
            }
        }
    }

    private static int CheckIndex(int child) =>
        child is >= 0 and < MaxChildren ? child : throw new ArgumentOutOfRangeException(nameof(child), child, $"A mixing camera has children 0 to {MaxChildren - 1}.");
}

/// <summary>Fires camera shakes from its object; the settings give each shake its strength, length and speed.</summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>Largest offset of the view, in world units.</summary>
    public float Strength { get; set; } = 0.25f;

    /// <summary>Real seconds until the shake has died away.</summary>
    public float Duration { get; set; } = 0.35f;

    /// <summary>How fast the view wobbles, in hertz.</summary>
    public float Frequency { get; set; } = 14f;

    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>Fires a shake scaled by a force (1: the source's own strength).</summary>
    public void GenerateImpulse(float force) => GameObject.Host?.CameraRig.AddImpulse(Strength * force, Duration, Frequency);
}
