using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Presentation;

/// <summary>
/// A fast meteor's warning marker: it rides the meteor, points at the home base, narrows and gains colour as
/// the meteor comes closer, and flickers faster the closer it is (unless the player reduces flashing).
/// </summary>
public sealed class LockRotation : Component
{
    /// <summary>Closeness at the home base; the marker is invisible from <c>clampDistance / fadeRatio</c> away.</summary>
    public float clampDistance = 1f;

    /// <summary>Closeness lost per world unit of distance.</summary>
    public float fadeRatio = 0.1f;

    /// <summary>The meteor that carries the marker.</summary>
    [RequiredPartner]
    public SceneObject parent = null!;
    [RequiredPartner]
    public SpriteRenderer sr = null!;
    public Vector2 localScale = Vector2.One;
    public Color alertColor = Color.FromHex(0xFF3B4E);
    public Color flashColor = Color.White;
    public SceneObject? HQ;
    public Color _alertColor;
    public Color _flashColor;

    /// <summary>Closeness: grows as the meteor approaches (1 at the base with the defaults).</summary>
    public float t;

    protected override void Start()
    {
        HQ = Host.Scenes.FindWithTag(GameTags.HQ);
        localScale = GameObject.LocalScale;
        sr.Color = alertColor.WithAlpha(0f);
        Needs(HQ);
    }

    protected override void Tick()
    {
        if (parent == null || !parent.Exists)
        {
            GameObject.Destroy();
            return;
        }

        var hq = HQ != null && HQ.Exists ? HQ.Position : Vector2.Zero;
        t = clampDistance - (Vector2.Distance(hq, parent.Position) * fadeRatio);
        var closeness = Math.Clamp(t, 0f, 1f);
        GameObject.LocalScale = new Vector2(localScale.X + ((0.1f - localScale.X) * closeness), localScale.Y);

        _alertColor = Color.Lerp(alertColor.WithAlpha(0f), alertColor, closeness);
        _flashColor = Color.Lerp(flashColor.WithAlpha(0f), flashColor, closeness);
        // With reduced flashing the marker keeps its alert colour and only gains strength as it nears.
        sr.Color = t < 2f && !Host.Settings.ReduceFlashing
            ? Color.Lerp(_alertColor, _flashColor, PingPong((float)Host.Time.GameSeconds * (5f + (10f * t)), 1f))
            : _alertColor;

        GameObject.Rotation = VectorMath.LookRotation(hq - GameObject.Position);
    }

    protected override void OnContact(in Contact contact)
    {
        var tag = contact.Other.Tag;
        if (tag == PlayerControl.Tag || tag == Meteor.Tag)
        {
            GameObject.Destroy();
        }
    }

    /// <summary>A triangle wave between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float value, float length)
    {
        if (!(length > 0f) || !float.IsFinite(value))
        {
            return 0f;
        }

        var cycle = value - (MathF.Floor(value / (2f * length)) * 2f * length);
        return length - MathF.Abs(cycle - length);
    }
}
