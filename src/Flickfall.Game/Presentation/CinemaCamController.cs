using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Blends the mixing camera between its three views (child 0 normal, 1 the home base, 2 the boss) by moving
/// their weights in real time, so a blend plays the same in slowed, near-stopped and stopped time.
/// </summary>
public sealed class CinemaCamController : Component
{
    public static readonly Vector3 NormalWeights = new(100, 0, 0);
    public static readonly Vector3 HqWeights = new(0, 100, 0);
    public static readonly Vector3 BossWeights = new(0, 0, 100);

    [RequiredPartner]

    public VirtualCamera vcam1 = null!;
    [RequiredPartner]
    public VirtualCamera vcam2 = null!;
    [RequiredPartner]
    public VirtualCamera vcam3 = null!;
    [RequiredPartner]
    public MixingCamera mixCam = null!;

    /// <summary>Real seconds since the current blend started.</summary>
    public float c;
    public float length;
    public bool isLerping;
    public Vector3 newPrior;
    public Vector3 oldPrior;

    /// <summary>The blend request (length, target weights); holds this controller's own blend once started.</summary>
    public Action<float, Vector3>? onCamSwitch;

    public void NormalMode(float t) => onCamSwitch?.Invoke(t, NormalWeights);

    public void FocusHQ(float t) => onCamSwitch?.Invoke(t, HqWeights);

    public void BossCam(float t) => onCamSwitch?.Invoke(t, BossWeights);

    protected override void Start()
    {
        onCamSwitch += BlendTo;
        onCamSwitch(1f, NormalWeights);
    }

    protected override void Tick()
    {
        c += Host.Time.UnscaledDeltaTime;
        if (isLerping)
        {
            // A blend of no length lands at once (and never divides 0 by 0).
            var f = length > 0 ? Math.Clamp(c / length, 0f, 1f) : 1f;
            mixCam.SetWeight(0, Lerp(oldPrior.X, newPrior.X, f));
            mixCam.SetWeight(1, Lerp(oldPrior.Y, newPrior.Y, f));
            mixCam.SetWeight(2, Lerp(oldPrior.Z, newPrior.Z, f));
        }

        if (c > length)
        {
            c = 0;
            isLerping = false;
        }
    }

    /// <summary>Starts a blend from the weights as they stand, so a request mid-blend carries on from there.</summary>
    private void BlendTo(float t, Vector3 target)
    {
        isLerping = true;
        c = 0;
        length = t;
        oldPrior = mixCam == null ? Vector3.Zero : new Vector3(mixCam.GetWeight(0), mixCam.GetWeight(1), mixCam.GetWeight(2));
        newPrior = target;
    }

    // The end of a blend writes the target exactly.
    private static float Lerp(float from, float to, float f) => f >= 1f ? to : from + ((to - from) * f);
}
