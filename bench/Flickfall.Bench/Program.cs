using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;
using Flickfall.Host.Services;

namespace Flickfall.Bench;

/// <summary>Headless throughput and allocation benchmarks; prints one "name: value" line per figure.</summary>
public static class Program
{
    private const float FrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        // "--wav DIR" keeps the audio case's renders as WAV files to listen to; "--shots DIR" keeps pictures of the
        // render case's frames, to compare the look before and after a change.
        if (!TakeFolder(ref args, "--wav", "the WAV files", out var wavDirectory) || !TakeFolder(ref args, "--shots", "the pictures", out var shotsFolder))
        {
            return 2;
        }

        var cases = args.Length == 0 ? ["bodies", "meteors", "defences", "audio"] : args;
        foreach (var name in cases)
        {
            switch (name)
            {
                case "render" or "render-floor" or "render-first-level" or "render-heavy":
                    var code = RenderCase.Run(shotsFolder, RenderCase.PartsOf(name));
                    if (code != 0)
                    {
                        return code;
                    }

                    break;
                case "bodies":
                    BodiesCase.Run();
                    break;
                case "meteors":
                    MeteorsCase.Run();
                    break;
                case "defences":
                    DefencesCase.Run();
                    break;
                case "audio":
                    AudioCase.Run(wavDirectory);
                    break;
                case "novice":
                    NoviceCase.Run();
                    break;
                case "replays":
                    ReplaysCase.Run();
                    break;
                case "determinism":
                    DeterminismCase.Run();
                    break;
                case "skills":
                    SkillsCase.Run([.. args.SkipWhile(a => a != "skills").Skip(1)]);
                    return 0;
                case "soak":
                    return SoakCase.Run(SoakMinutes(args));
                case "icon":
                    if (Array.IndexOf(args, "icon") + 1 >= args.Length)
                    {
                        Console.Error.WriteLine("icon needs a folder to write the icon's files into.");
                        return 2;
                    }

                    return IconCase.Run(args[Array.IndexOf(args, "icon") + 1]);
                case "--minutes":
                    return 0;   // read by the soak
                default:
                    Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: bodies, meteors, defences, audio, render, render-floor, render-first-level, render-heavy, novice, determinism, replays, skills [SKILL...], soak --minutes N, icon DIR.");
                    return 2;
            }
        }

        return 0;
    }

    /// <summary>Takes an option and the folder after it out of the arguments; false (and says so) when the folder is missing.</summary>
    private static bool TakeFolder(ref string[] args, string option, string what, out string? folder)
    {
        folder = null;
        var at = Array.IndexOf(args, option);
        if (at < 0)
        {
            return true;
        }

        if (at + 1 >= args.Length)
        {
            Console.Error.WriteLine($"{option} needs a folder to write {what} into.");
            return false;
        }

        folder = args[at + 1];
        args = [.. args[..at], .. args[(at + 2)..]];
        return true;
    }

    /// <summary>The soak's length in minutes of wall time: the number after --minutes, 10 without one.</summary>
    private static double SoakMinutes(string[] args)
    {
        var at = Array.IndexOf(args, "--minutes");
        if (at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) && minutes > 0)
        {
            return minutes;
        }

        if (at >= 0)
        {
            Console.Error.WriteLine("--minutes needs a number of minutes above 0; soaking for 10.");
        }

        return 10;
    }

    /// <summary>
    /// Runs frames and measures wall time and managed allocation after a warm-up, the physics engine's own share
    /// apart; afterFrame runs (and is measured) after each frame.
    /// </summary>
    internal static Measured Measure(GameHost host, int frames, int warmup, Action<int>? afterFrame = null)
    {
        host.RunFrames(warmup, FrameTime);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var engineBefore = host.Physics.EngineAllocatedBytes;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(FrameTime);
            afterFrame?.Invoke(i);
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var engineBytes = host.Physics.EngineAllocatedBytes - engineBefore;
        return new Measured(frames / watch.Elapsed.TotalSeconds, bytes / (double)frames, engineBytes / (double)frames, watch.Elapsed.TotalSeconds);
    }

    /// <summary>A frame's managed allocation: all of it, the physics engine's share, and ours (the rest).</summary>
    internal static void PrintBytes(string prefix, Measured measured, string suffix = "")
    {
        Print(prefix + "bytes_per_frame" + suffix, measured.BytesPerFrame);
        Print(prefix + "engine_bytes_per_frame" + suffix, measured.EngineBytesPerFrame);
        Print(prefix + "our_bytes_per_frame" + suffix, measured.OurBytesPerFrame);
    }

    internal static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.##}"));

    /// <param name="beforeLoad">Runs on the fresh data folder before the game scene loads (saved skills, say).</param>
    /// <param name="outOfPlay">
    /// For a heavy battle (<see cref="HeavyBattle"/>), which takes the game manager out of play: the parts that
    /// would end the run find none and go on without it, where the host would otherwise stop at the first.
    /// </param>
    internal static GameHost NewHost(int seed, Action<string>? beforeLoad = null, bool outOfPlay = false)
    {
        var sound = new RecordingSound { KeepCalls = false };
        var host = new GameHost(new HostOptions
        {
            Seed = seed,
            Sound = sound,
            MissingPartnerPolicy = outOfPlay ? MissingPartnerPolicy.LetRun : MissingPartnerPolicy.Throw,
            DataDirectory = Path.Combine(Path.GetTempPath(), "flickfall-bench", Guid.NewGuid().ToString("N")),
        });
        GameContent.RegisterScenes(host, ContentOptions.ScriptedPlayer);
        beforeLoad?.Invoke(host.DataDirectory);
        host.Scenes.LoadSceneNow(GameScenes.Main);
        return host;
    }
}

/// <summary>The game scene with 300 extra dynamic bodies bouncing in the arena, against a bare Aether world.</summary>
internal static class BodiesCase
{
    private const int BodyCount = 300;
    private const int Frames = 3000;
    private const float Radius = 0.2f;

    public static void Run()
    {
        var host = Program.NewHost(11);
        var random = new Random(5);
        var bouncy = new PhysicsMaterial("bench", 1f, 0f);
        var starts = new List<(Vector2 Position, Vector2 Velocity)>(BodyCount);
        for (var i = 0; i < BodyCount; i++)
        {
            var position = new Vector2(((float)random.NextDouble() * 19f) - 9.5f, ((float)random.NextDouble() * 9f) - 3.8f);
            var velocity = new Vector2(((float)random.NextDouble() * 16f) - 8f, ((float)random.NextDouble() * 16f) - 8f);
            starts.Add((position, velocity));
            var obj = new SceneObject("BenchBody" + i) { Layer = GameLayers.Player };
            obj.LocalPosition = position;
            obj.AddComponent(new RigidBody { Mass = 0.5f, Velocity = velocity, GravityScale = 0f, FreezeRotation = true });
            obj.AddComponent(new CircleCollider { Radius = Radius, Material = bouncy });
            host.Scenes.Add(obj);
        }

        var measured = Program.Measure(host, Frames, warmup: 300);
        var steps = (int)Math.Round(Frames * FrameSteps());
        var (bareSeconds, bareBytesPerStep) = BarePhysics(starts, steps);
        Program.Print("frames_per_second", measured.FramesPerSecond);
        Program.PrintBytes("", measured);
        Program.Print("host_vs_bare_physics", measured.Seconds / bareSeconds);

        // What the engine allocates for the same bodies and walls alone (its time-of-impact queries); the host's
        // scene has more statics beside them, so its engine share is larger.
        Program.Print("bare_engine_bytes_per_frame", bareBytesPerStep * FrameSteps());
    }

    // One frame of 1/60 s at the 0.02 s step runs 5/6 of a step on average.
    private static double FrameSteps() => (1.0 / 60.0) / 0.02;

    /// <summary>The same bodies and walls in a bare Aether world, stepped the same number of times.</summary>
    private static (double Seconds, double BytesPerStep) BarePhysics(List<(Vector2 Position, Vector2 Velocity)> starts, int steps)
    {
        var world = new nkast.Aether.Physics2D.Dynamics.World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        AddArenaWalls(world);
        foreach (var (position, velocity) in starts)
        {
            var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(position.X, position.Y), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            var fixture = body.CreateCircle(Radius, 1f);
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            body.FixedRotation = true;
            body.Mass = 0.5f;
            body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(velocity.X, velocity.Y);
        }

        for (var i = 0; i < 200; i++)
        {
            world.Step(0.02f);
        }

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            world.Step(0.02f);
        }

        watch.Stop();
        var bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)steps;
        return (watch.Elapsed.TotalSeconds, bytesPerStep);
    }

    /// <summary>The arena's floor, walls and ceiling as the game builds them: solid blocks outside the play area.</summary>
    internal static void AddArenaWalls(nkast.Aether.Physics2D.Dynamics.World world)
    {
        const float floor = ArenaTuning.FloorTop;
        const float wall = ArenaTuning.WallX;
        const float top = ArenaTuning.Ceiling;
        const float thickness = ArenaTuning.WallThickness;
        const float sideHeight = top - floor + thickness;
        AddBlock(world, new Vector2(0, floor - 2f), new Vector2(wall * 2.4f, 4f));
        AddBlock(world, new Vector2(-wall - (thickness / 2), floor + (sideHeight / 2)), new Vector2(thickness, sideHeight));
        AddBlock(world, new Vector2(wall + (thickness / 2), floor + (sideHeight / 2)), new Vector2(thickness, sideHeight));
        AddBlock(world, new Vector2(0, top + (thickness / 2)), new Vector2((wall + thickness) * 2, thickness));
    }

    private static void AddBlock(nkast.Aether.Physics2D.Dynamics.World world, Vector2 centre, Vector2 size)
    {
        var body = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(centre.X, centre.Y), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        var fixture = body.CreateRectangle(size.X, size.Y, 1f, nkast.Aether.Physics2D.Common.Vector2.Zero);
        fixture.Restitution = ArenaTuning.WallBounciness;
        fixture.Friction = 0f;
    }
}

/// <summary>What <see cref="Program.Measure"/> found, per frame where it says so.</summary>
internal readonly record struct Measured(double FramesPerSecond, double BytesPerFrame, double EngineBytesPerFrame, double Seconds)
{
    /// <summary>Everything not allocated inside the engine's steps: the host, the game and the benchmark's own script.</summary>
    public double OurBytesPerFrame => BytesPerFrame - EngineBytesPerFrame;
}
