using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Game.Presentation;

/// <summary>Shakes its object about its rest position, dying away a little every frame, as far as the player's screen-shake setting allows.</summary>
public sealed class AnticipationAnimation : Component
{
    /// <summary>Amplitude lost per frame.</summary>
    public float shake_decay = 0.002f;

    /// <summary>The starting amplitude of each shake strength.</summary>
    public float[] shake_intensity = new float[3];
    public float temp_shake_intensity;

    public void Shake(int _intensity) => temp_shake_intensity = shake_intensity[_intensity];

    protected override void Tick()
    {
        if (temp_shake_intensity <= 0)
        {
            return;
        }

        var a = temp_shake_intensity;
        var random = Host.Random;
        // The draws happen whatever the setting, so a run takes the same random numbers with or without shake.
        var x = random.Range(-a, a);
        var y = random.Range(-a, a);
        GameObject.LocalPosition = new Vector2(x, y) * Host.Settings.ShakeScale;
        temp_shake_intensity -= shake_decay;
        if (temp_shake_intensity <= 0)
        {
            GameObject.LocalPosition = Vector2.Zero;
        }
    }
}
