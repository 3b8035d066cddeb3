using System.Numerics;
using Flickfall.Game.Presentation;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;

namespace Flickfall.Game.Player;

/// <summary>
/// The critical-timing ring: while the finger is held it shrinks around the orb over a fixed time, and a
/// release while its elapsed time is inside the window makes the flick critical (the orb flashes, two bursts
/// play). Runs on scaled time, so the window stretches while the held finger slows the game.
/// </summary>
public sealed class QTERing : Component
{
    [RequiredPartner]
    public SpriteRenderer sr = null!;
    [RequiredPartner]
    public ParticleEmitter criticalPrtcl = null!;
    [RequiredPartner]
    public ParticleEmitter cirticalSprk = null!;
    [RequiredPartner]
    public Material playerMat = null!;
    [RequiredPartner]
    public AnimationManager animMngr = null!;
    public float[] scaleSize = [3f, 1f];
    public float[] qteRange = [0.1f, 0.15f];
    public float[] flashLength = [0.05f, 0.05f];
    public float qteTime = 0.16f;
    public Color color = Color.White;
    public bool isScaling;
    public float t;

    /// <summary>Elapsed time as a share of the critical window's place in the run: where the window starts and ends.</summary>
    public float WindowStart => qteTime <= 0 ? 0 : qteRange[0] / qteTime;

    public float WindowEnd => qteTime <= 0 ? 0 : qteRange[1] / qteTime;

    protected override void Start()
    {
        GameObject.SetActive(false);
        SetScale(scaleSize[0]);

        // Critical Timing II: the window opens earlier, so it is wider.
        if (Progress.SkillManager.Find(Host.Scenes) is { qte2Activated: true } && qteRange.Length > 1)
        {
            qteRange = [Math.Max(0f, qteRange[0] - Content.SkillTuning.CriticalWindowWidening), qteRange[1]];
        }
    }

    protected override void Tick()
    {
        if (!isScaling)
        {
            return;
        }

        t += Host.Time.DeltaTime;
        var f = qteTime <= 0 ? 1f : Math.Clamp(t / qteTime, 0f, 1f);
        SetScale(scaleSize[0] + ((scaleSize[1] - scaleSize[0]) * f));
        // Brightest inside the window, so the eye learns the beat.
        var inWindow = t > qteRange[0] && t < qteRange[1];
        sr.Color = sr.Color.WithAlpha(inWindow ? 1f : 0.55f);

        if (t > qteTime)
        {
            isScaling = false;
            t = 0;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Starts a run of the ring.</summary>
    public void QTEStart()
    {
        isScaling = true;
        t = 0;
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Ends the run; true when the release fell strictly inside the window of a running ring. A release with
    /// no ring running (a quick tap after a critical flick) is never critical, though the last run's time stays.
    /// </summary>
    public bool QTEResult()
    {
        var critical = isScaling && t > qteRange[0] && t < qteRange[1];
        if (critical)
        {
            if (animMngr.IsActiveAndEnabled && !Host.Settings.ReduceFlashing)
            {
                animMngr.StartSequence(animMngr.Flash(playerMat, color, flashLength[0], flashLength[1], 1));
            }

            criticalPrtcl.Play();
            cirticalSprk.Play();
        }

        isScaling = false;
        GameObject.SetActive(false);
        return critical;
    }

    /// <summary>Ends the run without a result (the touch was dropped).</summary>
    public void QTECancel()
    {
        isScaling = false;
        t = 0;
        GameObject.SetActive(false);
    }

    private void SetScale(float scale) => GameObject.LocalScale = new Vector2(scale, scale);
}
