using System.Runtime.CompilerServices;
using Flickfall.Game.Autoplay;
using Flickfall.Game.Core;
using Flickfall.Host.Core;

namespace Flickfall.Bench;

/// <summary>
/// Prints the whole scene's hash every 500 frames of a run the built-in player plays for 6,000 frames (deaths,
/// restarts and pooled meteors included). Two builds that print the same lines play the same run: a NativeAOT
/// build, whose pooled copies are put back without generated code, against the usual one.
/// </summary>
internal static class DeterminismCase
{
    private const int Frames = 6000;
    private const int CheckEvery = 500;

    public static void Run()
    {
        var host = Program.NewHost(11);
        host.Input.Source = new BuiltInPlayer(host, seed: 5);
        var fingerprint = new SceneFingerprint();
        for (var frame = 1; frame <= Frames; frame++)
        {
            host.RunFrame(host.FrameLength);
            if (frame % CheckEvery == 0)
            {
                // The hash reads every field by reflection; the plain readings show the run itself without it.
                var gm = host.Scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
                var orb = host.Scenes.FindWithTag("Player");
                Console.WriteLine($"determinism_frame_{frame}: {fingerprint.Of(host):x16} score {gm?.bumpScore} heat {gm?.comboHeat} money {gm?.playerMoney} orb {orb?.Position.X:0.0000},{orb?.Position.Y:0.0000}");
            }
        }

        Console.WriteLine($"determinism_compiled_copiers: {RuntimeFeature.IsDynamicCodeSupported}");
    }
}
