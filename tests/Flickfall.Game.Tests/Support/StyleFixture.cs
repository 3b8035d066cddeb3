using System.Numerics;
using Flickfall.Game.Combo;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Game.Presentation;
using Flickfall.Game.Progress;
using Flickfall.Host.Core;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Tests.Support;

/// <summary>
/// The orb with its style system, a game manager, the home base, and stand-ins for the floor, the wall, a
/// coin and a "PowerUp" zone, for scripted contacts. Frames are 0.02 s, one physics step each. A touch puts
/// two colliders just overlapping, runs the frame of the contact, puts both back and runs one more frame,
/// so that the next touch is a new contact: each touch takes 0.04 s of game time.
/// </summary>
public sealed class StyleFixture : IDisposable
{
    public const float FrameTime = 0.02f;

    /// <summary>The game time one <see cref="Touch(SceneObject, Vector2?)"/> takes: the contact's frame and the one after.</summary>
    public const float TouchTime = 2 * FrameTime;
    public const float OrbRadius = 0.35f;
    public static readonly Vector2 HqPosition = new(0f, -4.5f);

    /// <summary>Where touches happen unless a test says otherwise: far from the base and everything parked.</summary>
    public static readonly Vector2 TouchPoint = new(0f, 20f);

    private const float Overlap = 0.05f;
    private int parked;

    public StyleFixture(int seed = 7)
    {
        Game = new TestGame(seed, missingPartners: MissingPartnerPolicy.LetRun);
        var host = Game.Host;
        GameLayers.Configure(host.Physics);
        Hud = HudContent.Build();
        host.Scenes.Add(Hud.Root);
        Templates = MeteorContent.BuildTemplates();

        Hq = AddSolid("PlayerHQ", "HQ", GameLayers.HQ, HqPosition, 0.3f);
        Floor = AddSolid("Floor", "Untagged", GameLayers.Default, ParkingSpot(), 0.5f);
        Wall = AddSolid("Wall", "Untagged", GameLayers.Bounds, ParkingSpot(), 0.5f);
        Coin = AddSolid("Coin", "Coin", GameLayers.Default, ParkingSpot(), 0.3f);
        PowerUpZone = AddSolid("PowerUpZone", "PowerUp", GameLayers.Default, ParkingSpot(), 0.5f, trigger: true);

        // The spawner is only read and called here (enemy count, de-escalation); it never runs.
        var spawnerObj = new SceneObject("MeteorSpawn", MeteorSpawn.Tag);
        spawnerObj.SetActive(false);
        Spawner = spawnerObj.AddComponent(new MeteorSpawn { enemiesRemain = 10 });
        host.Scenes.Add(spawnerObj);

        // A run with no skills bought: the orb's effects read the combo meter's switch from it.
        host.Scenes.Add(new SceneObject(SkillManager.ObjectName, SkillManager.Tag)).AddComponent(new SkillManager());

        var gmObj = new SceneObject(GameManager.ObjectName, GameManager.Tag);
        Gm = gmObj.AddComponent(new GameManager());
        Gm.EscalationStep += Spawner.Escalate;
        Spawner.gm = Gm;
        host.Scenes.Add(gmObj);

        Orb = new SceneObject("Player", PlayerControl.Tag) { Layer = GameLayers.Player };
        Orb.LocalPosition = OrbTouchPosition(TouchPoint);
        OrbBody = Orb.AddComponent(new RigidBody { Mass = 1f, GravityScale = 0f, FreezeRotation = true });
        Orb.AddComponent(new CircleCollider { Radius = OrbRadius });
        Style = Orb.AddComponent(new StyleSystem
        {
            comboTime = 3f,
            maxComboExt = 5,
            fortThreshold = 60f,
            levelThreshold = 120f,
            comboBurn = 4f,
            maxVel = 30f,
            display = { displayTime = 2f },
            awards = { floor = Floor, wall = Wall, HQ = Hq },
            gm = Gm,
            ms = Spawner,
            comboExp = ComboContent.MegaBlast,
        });
        Orb.AddChild(new SceneObject("PlayerOrb"));
        Style.comboFX = ComboContent.AddOrbEffects(Orb, Gm, Hud.Root);
        Hud.ShowOn(Style);
        // No camera rig: the meter's camera controller is a stand-in with no cameras to blend.
        var camera = host.Scenes.Add(new SceneObject("CameraController")).AddComponent(new CinemaCamController());
        Meter = ComboContent.BuildProgressMeter(Hud.Root, Hq, Style, camera);
        Style.progMeter = Meter.Meter;
        Style.styleMngr = ComboContent.BuildStyleTexts(host.Scenes);
        host.Scenes.Add(Orb);

        Step();
        Style.flickStartPos = Orb.Position;   // no long shots unless a test asks for one
        HoldQueue();
    }

    public TestGame Game { get; }

    public HudContent Hud { get; }

    public MeteorContent.Templates Templates { get; }

    /// <summary>The progress meter, on the interface and at the base.</summary>
    public ComboContent.MeterParts Meter { get; }

    public SceneObject Orb { get; }

    public RigidBody OrbBody { get; }

    public StyleSystem Style { get; }

    public GameManager Gm { get; }

    public MeteorSpawn Spawner { get; }

    public SceneObject Hq { get; }

    public SceneObject Floor { get; }

    public SceneObject Wall { get; }

    public SceneObject Coin { get; }

    public SceneObject PowerUpZone { get; }

    /// <summary>Where the orb's centre sits when it touches at a point.</summary>
    public static Vector2 OrbTouchPosition(Vector2 point) => point - new Vector2(OrbRadius - (Overlap / 2), 0f);

    public void Step(int frames = 1) => Game.Host.RunFrames(frames, FrameTime);

    /// <summary>Runs frames for at least this much game time.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Keeps every award in the text queue, so that a test can read them all in order.</summary>
    public void HoldQueue() => Style.queTimer = 1e6f;

    /// <summary>A meteor from the game's templates, parked at rest where it touches nothing.</summary>
    public SceneObject AddMeteor(Template? template = null)
    {
        var meteor = Game.Host.Scenes.Instantiate(template ?? Templates.Regular, ParkingSpot());
        Still(meteor);
        return meteor;
    }

    /// <summary>The orb touches another object at the usual touch point (or the one given).</summary>
    public void Touch(SceneObject other, Vector2? point = null) => Touch(Orb, other, point ?? TouchPoint);

    /// <summary>Two objects meet at a point, the first on its left, the second on its right.</summary>
    public void Touch(SceneObject left, SceneObject right, Vector2 point)
    {
        var leftWas = left.Position;
        var rightWas = right.Position;
        left.Position = point - new Vector2(RadiusOf(left) - (Overlap / 2), 0f);
        right.Position = point + new Vector2(RadiusOf(right) - (Overlap / 2), 0f);
        Still(left);
        Still(right);
        Step();
        Put(left, leftWas);
        Put(right, rightWas);
        Step();
    }

    /// <summary>The texts of the queued awards in order, leaving out the meteors' own bump records (" ").</summary>
    public List<string> Awards()
    {
        var texts = new List<string>();
        foreach (var entry in Style.textQue)
        {
            if (entry.text != " ")
            {
                texts.Add(entry.text);
            }
        }

        return texts;
    }

    /// <summary>How many bump records (" ") the meteors have made.</summary>
    public int Bumps() => Style.textQue.Count(e => e.text == " ");

    public void Dispose() => Game.Dispose();

    private static void Put(SceneObject obj, Vector2 position)
    {
        if (obj.Exists)
        {
            obj.Position = position;
            Still(obj);
        }
    }

    private static void Still(SceneObject obj)
    {
        var body = obj.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
    }

    private static float RadiusOf(SceneObject obj) => obj.RequireComponent<CircleCollider>().Radius;

    private Vector2 ParkingSpot() => new(-12f + (3f * parked++), 8f);

    private SceneObject AddSolid(string name, string tag, int layer, Vector2 position, float radius, bool trigger = false)
    {
        var obj = new SceneObject(name, tag) { Layer = layer };
        obj.LocalPosition = position;
        obj.AddComponent(new CircleCollider { Radius = radius, IsTrigger = trigger });
        Game.Host.Scenes.Add(obj);
        return obj;
    }
}
