using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tutorial;

/// <summary>
/// Plays the clip in the lesson page's video player as a little scene of widgets, moved frame by frame from the
/// player's clip name and time: the flick (a finger presses, drags back and lets go, the orb flies into a
/// meteor), the hold (a held finger, time crawling, a meteor drifting), the meter filling until the base is
/// fortified, and the fortified base taking a meteor.
/// </summary>
public sealed class DemoClipPlayer : Component
{
    public VideoPlayer? video;
    public UiRect? orb;
    public UiRect? finger;
    public UiRect? press;
    public UiRect? aim;
    public UiRect? meteor;
    public UiRect? slowTint;
    public UiRect? baseDome;
    public UiRect? shield;
    public UiSlider? meter;

    private static readonly Vector2 OrbHome = new(-40f, -40f);
    private static readonly Vector2 FlickDirection = Vector2.Normalize(new Vector2(0.55f, 1f));
    private const float FlickReach = 200f;

    // Canvas pixels a second of the flicked orb: its path and the moment it reaches the meteor both go by it.
    private const float FlickSpeed = 480f;
    private const float Launch = 1.6f;

    // Every widget's wanted state this frame; applied once at the end, so nothing flips on and off per frame.
    private UiRect?[] widgets = [];
    private bool[] wanted = [];
    private bool meterWanted;

    protected override void Start()
    {
        widgets = [orb, finger, press, aim, meteor, slowTint, baseDome, shield];
        wanted = new bool[widgets.Length];
    }
    private static readonly Vector2 BasePosition = new(0f, -180f);

    protected override void LateTick()
    {
        var clip = video != null && video.IsPlaying ? video.Clip : "";
        var t = video?.Time ?? 0f;
        Array.Clear(wanted);
        meterWanted = false;
        switch (clip)
        {
            case DemoClips.Flick:
                Flick(t);
                break;
            case DemoClips.Hold:
                Hold(t);
                break;
            case DemoClips.Fortify:
                Fortify(t);
                break;
            case DemoClips.FortifyAbsorb:
                Absorb(t);
                break;
        }

        for (var i = 0; i < widgets.Length; i++)
        {
            widgets[i]?.GameObject.SetActive(wanted[i]);
        }

        meter?.GameObject.SetActive(meterWanted);
    }

    /// <summary>Where the orb flies in the flick clip: up and to the right, away from the drag.</summary>
    public static Vector2 FlickOrbAt(float t) =>
        OrbHome + (FlickDirection * Math.Clamp((t - Launch) * FlickSpeed, 0f, FlickReach));

    private void Flick(float t)
    {
        Show(baseDome, BasePosition);
        var drag = -FlickDirection * 120f;
        var start = OrbHome + new Vector2(30f, 30f);
        var target = OrbHome + (FlickDirection * FlickReach);
        var orbAt = FlickOrbAt(t);
        Show(orb, orbAt);
        var hitAt = Launch + (FlickReach / FlickSpeed);
        if (t < hitAt)
        {
            Show(meteor, target);
        }
        else if (t < hitAt + 0.35f)
        {
            Show(press, target);   // the burst of the hit
        }

        if (t is > 0.3f and < Launch)
        {
            var f = Math.Clamp((t - 0.5f) / 0.8f, 0f, 1f);
            var at = start + (drag * f);
            Show(finger, at);
            if (t < 0.6f)
            {
                Show(press, start);
            }

            Line(aim, start, at);
        }
    }

    private void Hold(float t)
    {
        Show(baseDome, BasePosition);
        Show(orb, OrbHome);
        var held = t is > 0.4f and < 2.6f;

        // The meteor falls fast, crawls while the finger is held, and runs on once it lifts.
        var fall = MathF.Min(t, 0.4f) * 120f;
        fall += (Math.Clamp(t, 0.4f, 2.6f) - 0.4f) * 12f;
        fall += MathF.Max(t - 2.6f, 0f) * 120f;
        Show(meteor, new Vector2(140f, 190f) - new Vector2(0.3f * fall, fall));
        if (held)
        {
            Show(slowTint, Vector2.Zero);
            Show(finger, new Vector2(-110f, 40f));
            if (t < 0.7f)
            {
                Show(press, new Vector2(-110f, 40f));
            }
        }
    }

    private void Fortify(float t)
    {
        Show(baseDome, BasePosition);
        var fill = Math.Clamp((t - 0.2f) / 2f, 0f, 1f);
        SetMeter(MathF.Floor(fill * 4f) / 4f);
        var hop = (t * 2.2f) % 1f;
        Show(orb, new Vector2(-120f + (240f * hop), 40f + (60f * MathF.Sin(hop * MathF.PI))));
        if (fill < 1f)
        {
            Show(meteor, new Vector2(120f - (240f * hop), 100f));
        }
        else
        {
            Show(shield, BasePosition);
        }
    }

    private void Absorb(float t)
    {
        Show(baseDome, BasePosition);
        const float impact = 1.4f;
        SetMeter(t < impact ? 1f : 0f);
        if (t < impact)
        {
            Show(shield, BasePosition);
            Show(meteor, Vector2.Lerp(new Vector2(90f, 190f), BasePosition + new Vector2(0f, 70f), t / impact));
        }
        else if (t < impact + 0.3f)
        {
            Show(press, BasePosition + new Vector2(0f, 60f));
        }
    }

    private void SetMeter(float value)
    {
        meterWanted = true;
        if (meter != null)
        {
            meter.Value = value;
        }
    }

    private void Line(UiRect? line, Vector2 from, Vector2 to)
    {
        var d = to - from;
        if (line == null || d.Length() < 1f)
        {
            return;
        }

        Want(line);
        line.AnchoredPosition = (from + to) / 2f;
        line.SizeDelta = new Vector2(d.Length(), line.SizeDelta.Y);
        line.GameObject.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    private void Show(UiRect? widget, Vector2 at)
    {
        if (widget == null)
        {
            return;
        }

        Want(widget);
        widget.AnchoredPosition = at;
    }

    private void Want(UiRect widget)
    {
        var i = Array.IndexOf(widgets, widget);
        if (i >= 0)
        {
            wanted[i] = true;
        }
    }
}
