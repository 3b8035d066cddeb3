/*
 * Exercises templates whose destroyed copies are kept and handed out again, mostly by running one
 * scenario with pooling on and off in hosts with equal seeds and comparing the results. Rock
 * builds the test object, with Keeper as the component that gathers state, and TwoLives takes it
 * through one life and into the next. Reuse needs the order Instantiate, Destroy, a frame, then
 * Instantiate again. Other tests cover shared and owned data, parts that outlive their copy,
 * references held across lives, scene loads, and templates that cannot be pooled.
 */
using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Host.Tests;

public class PoolTests
{
    /// <summary>A component with a life to forget: timers, an owned list and array, a shared material it writes to.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// The list comes from the caller and the same one goes to each copy, so it gathers a line
        /// per life, whereas items and marks below are created anew with each Keeper.
        /// </summary>
        public List<string>? log;
        public Material? look;
        public List<int> items = [1, 2, 3];
        public int[] marks = [7, 7];
        public float age;
        public int flashes;
        public RigidBody? body;
        public Collider? lastSeen;
        private Sequence? blink;

        protected internal override void Start()
        {
            // Records the state Start finds before a Tick has changed it: a reused copy that kept
            // its old age or grown list would log other numbers than the first life did.
            log?.Add($"Start age={age} items={items.Count} body={body?.Velocity.X}");
            blink = StartSequence(Blink());
        }

        protected internal override void Tick()
        {
            age += Host.Time.DeltaTime;
            items.Add(items.Count);
            marks[0]++;
            // Writes through to the material the test passed in, so the value outlasts this copy's
            // life and can be read from outside.
            look?.SetFloat("_Flash", age);
        }

        /// <summary>
        /// Nothing in this class clears the field again, so a null in a second life shows that
        /// reuse reset it.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => lastSeen = other;

        private IEnumerator<Wait> Blink()
        {
            while (true)
            {
                flashes++;
                yield return Wait.Seconds(0.1f);
            }
        }

        /// <summary>
        /// False before Start, when there is no sequence yet, and false once the sequence has
        /// stopped; Blink itself loops without end.
        /// </summary>
        public bool Blinking => blink?.IsRunning == true;
    }

    /// <summary>
    /// Builds a tree with physics, drawing, a trail, particles and an inactive child, so that each
    /// kind of state is there to be restored. The build function captures look and log, which makes
    /// them common to the copies, while objects created inside it belong to one copy. With pooled
    /// set to false the same tree is built anew for each Instantiate, which gives the tests their
    /// reference.
    /// </summary>
    private static Template Rock(Material look, List<string> log, bool pooled = true) => new("Rock", () =>
    {
        var root = new SceneObject("Rock", "Meteor") { Layer = 3 };
        var body = root.AddComponent(new RigidBody { Mass = 2f, GravityScale = 0f, AngularVelocity = 40f });
        root.AddComponent(new CircleCollider { Radius = 0.4f, Material = new PhysicsMaterial("rock", 0.5f, 0.2f) });
        root.AddComponent(new SpriteRenderer { Shape = Shape.Circle(0.8f), Material = look });
        // The body is a reference to another component of the same copy, so a reused copy must
        // still point at its own body and not at that of another rock.
        root.AddComponent(new Keeper { log = log, look = look, body = body });
        var trail = root.AddChild(new SceneObject("Trail"));
        trail.AddComponent(new TrailRenderer { Time = 1f });
        var sparks = root.AddChild(new SceneObject("Sparks"));
        sparks.LocalPosition = new Vector2(0f, 0.3f);
        sparks.AddComponent(new ParticleEmitter(16) { PlayOnEnable = true, Looping = true, EmissionRate = 30f });
        var off = root.AddChild(new SceneObject("Off"));
        // Starts switched off so that a life can switch it on and leave a change for reuse to
        // undo.
        off.SetActive(false);
        return root;
    })
    { Pooled = pooled };

    /// <summary>One copy lives a while (moved, struck by a zone, trail and sparks grown), dies, and a second copy follows.</summary>
    private static (GameHost Host, SceneObject First, SceneObject Second) TwoLives(bool pooled, Material look, List<string> log, Action<GameHost, int>? eachFrame = null)
    {
        // The fixed seed gives the pooled and the unpooled run the same random draws, for instance
        // for the sparks; without it their scenes could differ for reasons other than pooling.
        var host = new GameHost(new HostOptions { Seed = 3 });
        host.Scenes.Add(new SceneObject("Zone") { LocalPosition = new Vector2(2f, 0f) }).AddComponent(new CircleCollider { Radius = 0.5f, IsTrigger = true });
        var rock = Rock(look, log, pooled);
        var first = host.Scenes.Instantiate(rock, new Vector2(0f, 0f), 30f);
        first.RequireComponent<RigidBody>().Velocity = new Vector2(3f, 0f);
        // This and the next two lines change state set when the copy was built, namely a child's
        // active flag, the scale and the tag, so that a reset that missed one of them would show
        // in the second life.
        first.FindChild("Off")!.SetActive(true);
        first.LocalScale = new Vector2(2f);
        first.Tag = "Struck";
        for (var frame = 0; frame < 50; frame++)
        {
            host.RunFrame(1f / 60);
            eachFrame?.Invoke(host, frame);
        }

        Assert.NotNull(first.RequireComponent<Keeper>().lastSeen);   // it met the zone on its way
        first.Destroy();
        // Destroy is only a request, and this frame carries it out. Without it the first copy
        // would not yet be free for the Instantiate below to hand out again.
        host.RunFrame(1f / 60);
        var second = host.Scenes.Instantiate(rock, new Vector2(-1f, 1f), 10f);
        second.RequireComponent<RigidBody>().Velocity = new Vector2(0f, -2f);
        // No frame has run since the second copy was made, so callers receive it as reuse left it,
        // before its Start.
        return (host, first, second);
    }

    [Fact]
    public void A_reused_copy_plays_its_second_life_exactly_as_a_freshly_built_one()
    {
        var pooledLog = new List<string>();
        var freshLog = new List<string>();
        // Each run gets its own host, material and log, so nothing written by one can leak into
        // the other and the pooled flag is the only difference.
        var pooled = TwoLives(pooled: true, new Material("look"), pooledLog);
        var fresh = TwoLives(pooled: false, new Material("look"), freshLog);

        // Shows that reuse did happen in one run and not in the other; otherwise the comparisons
        // below could pass by comparing two freshly built copies.
        Assert.Same(pooled.First, pooled.Second);
        Assert.NotSame(fresh.First, fresh.Second);
        var fingerprint = new SceneFingerprint();
        for (var frame = 0; frame < 40; frame++)
        {
            // Comparing before the frames run means the first pass checks the state straight after
            // reuse, and later passes catch a leftover that only shows as the scene moves on.
            Assert.Equal(fingerprint.Of(fresh.Host), fingerprint.Of(pooled.Host));
            pooled.Host.RunFrame(1f / 60);
            fresh.Host.RunFrame(1f / 60);
        }

        // Start ran again on a clean slate, and the copy's life goes on as a new one would.
        Assert.Equal(freshLog, pooledLog);
        // One line per life: the second Start ran during the loop above. The lives differ in
        // launch speed along X, 3 and then 0, so body=3 is rewritten to body=0 before the lines
        // are compared.
        Assert.Equal(2, pooledLog.Count);
        Assert.Equal(pooledLog[0].Replace("body=3", "body=0", StringComparison.Ordinal), pooledLog[1].Replace("body=-2", "body=0", StringComparison.Ordinal));
        var keeper = pooled.Second.RequireComponent<Keeper>();
        Assert.True(keeper.Blinking);
        Assert.Null(keeper.lastSeen);   // the zone it met in its first life is forgotten
        Assert.Equal("Meteor", pooled.Second.Tag);
        Assert.False(pooled.Second.FindChild("Off")!.ActiveSelf);
        Assert.True(pooled.Second.FindChild("Trail")!.RequireComponent<TrailRenderer>().PointCount < 40);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, false)]   // a bigger rock needs a bigger shape: its last fixture does not fit
    public void A_reused_copy_keeps_its_engine_body_and_fixture_and_moves_and_collides_as_a_fresh_one(float secondScale, bool sameFixture)
    {
        // Each life falls onto the floor, bounces and spins off it, and is struck by a ball dropped on it.
        (GameHost Host, SceneObject First, SceneObject Second, object FirstBody, object FirstFixture) Run(bool pooled)
        {
            var host = new GameHost(new HostOptions { Seed = 5 });
            host.Scenes.Add(new SceneObject("Floor") { LocalPosition = new Vector2(0f, -2f) }).AddComponent(new BoxCollider { Size = new Vector2(12f, 1f) });
            var rock = Rock(new Material("look"), [], pooled);
            var first = host.Scenes.Instantiate(rock, new Vector2(3f, 0f));
            first.RequireComponent<RigidBody>().Velocity = new Vector2(0.5f, -4f);
            host.RunFrames(40);
            var firstBody = first.RequireComponent<RigidBody>().Body!;
            var firstFixture = first.RequireComponent<CircleCollider>().Fixtures.Single();
            first.Destroy();
            host.RunFrames(1);

            var second = host.Scenes.Instantiate(rock, new Vector2(-1f, 0f), 10f);
            second.LocalScale = new Vector2(secondScale);
            second.RequireComponent<RigidBody>().Velocity = new Vector2(-0.5f, -3f);
            var ball = host.Scenes.Add(new SceneObject("Ball") { LocalPosition = new Vector2(-0.8f, 2f) });
            ball.AddComponent(new RigidBody { GravityScale = 1f }).Velocity = new Vector2(0f, -2f);
            ball.AddComponent(new CircleCollider { Radius = 0.3f });
            return (host, first, second, firstBody, firstFixture);
        }

        var pooled = Run(pooled: true);
        var fresh = Run(pooled: false);

        Assert.Same(pooled.First, pooled.Second);
        var body = pooled.Second.RequireComponent<RigidBody>();
        var freshBody = fresh.Second.RequireComponent<RigidBody>();
        // The engine body is expected back at either scale; only the fixture depends on whether
        // the new size matches.
        Assert.Same(pooled.FirstBody, body.Body);
        Assert.NotSame(fresh.FirstBody, freshBody.Body);
        var bounced = false;
        for (var frame = 0; frame < 90; frame++)
        {
            pooled.Host.RunFrame(1f / 60);
            fresh.Host.RunFrame(1f / 60);
            Assert.Equal(freshBody.Position, body.Position);
            Assert.Equal(freshBody.Rotation, body.Rotation);
            Assert.Equal(freshBody.Velocity, body.Velocity);
            Assert.Equal(freshBody.AngularVelocity, body.AngularVelocity);
            // The rock has no gravity and starts downwards at -3, so an upward velocity has to
            // come from a collision. This keeps the test from passing on two runs in which nothing
            // was hit.
            bounced |= body.Velocity.Y > 0;
        }

        Assert.True(bounced);
        Assert.Equal(sameFixture, ReferenceEquals(pooled.FirstFixture, pooled.Second.RequireComponent<CircleCollider>().Fixtures.Single()));
        Assert.Equal(new SceneFingerprint().Of(fresh.Host), new SceneFingerprint().Of(pooled.Host));
    }

    [Fact]
    public void Owned_lists_and_arrays_come_back_as_built_while_a_shared_material_keeps_what_was_written_to_it()
    {
        var look = new Material("look");
        var (host, first, second) = TwoLives(pooled: true, look, []);

        Assert.Same(first, second);
        var keeper = second.RequireComponent<Keeper>();
        // The first life added an entry and raised marks[0] on each Tick, so about fifty frames of
        // growth must have been undone here, before the second life runs a frame.
        Assert.Equal([1, 2, 3], keeper.items);
        Assert.Equal([7, 7], keeper.marks);
        Assert.Equal(0f, keeper.age);
        Assert.Same(look, keeper.look);
        Assert.InRange(look.GetFloat("_Flash"), 0.8f, 0.9f);   // written in the first life; the material is everyone's
        Assert.Equal(0, second.FindChild("Sparks")!.RequireComponent<ParticleEmitter>().ParticleCount);

        // The copy is put back from the template's prototype, which its lives never touch.
        host.RunFrames(5);
        var template = second.PoolCopy!.Template;
        // Five more frames have changed the living copy again, yet the prototype still has three
        // items and age 0. If copies shared its list, the next reuse would restore the wrong
        // contents.
        var built = template.Inspect(static p => p.RequireComponent<Keeper>());
        Assert.NotSame(built.items, keeper.items);
        Assert.Equal([1, 2, 3], built.items);
        Assert.Equal(0f, built.age);
        // The prototype belongs to no host, so no frame ever ticks it.
        Assert.Null(built.GameObject.Host);
    }

    [Fact]
    public void A_copy_with_a_part_that_lives_on_is_only_reused_once_that_part_has_gone_too()
    {
        var host = new GameHost();
        var rock = Rock(new Material("look"), []);
        var first = host.Scenes.Instantiate(rock, Vector2.Zero);
        var trail = first.FindChild("Trail")!;
        var sparks = first.FindChild("Sparks")!;
        host.RunFrames(3);
        trail.SetParent(null);   // a trail left to fade where the rock died
        sparks.Destroy();        // a part destroyed before the rest
        host.RunFrames(1);
        first.Destroy();
        host.RunFrames(1);

        var second = host.Scenes.Instantiate(rock, Vector2.Zero);
        // The trail is still alive, so the first copy is incomplete. Handing it out now would pull
        // a visible trail out of the scene, and so a new copy is built instead.
        Assert.NotSame(first, second);

        trail.Destroy();
        host.RunFrames(1);
        var third = host.Scenes.Instantiate(rock, new Vector2(5f, 0f));

        // With the trail gone the whole first copy is free again, and it is chosen although its
        // parts ended at three different times.
        Assert.Same(first, third);
        // Children return in the order they were built, although Trail had been moved to the root
        // and Sparks had been destroyed early.
        Assert.Equal(["Trail", "Sparks", "Off"], third.Children.Select(c => c.Name));
        Assert.Same(third, trail.Parent);
        Assert.True(trail.Exists && sparks.Exists && sparks.ActiveInHierarchy);
        // The local offset (0, 0.3) is back in force under the new place (5, 0), which gives (5,
        // 0.3).
        Assert.Equal(new Vector2(5f, 0.3f), sparks.Position);
    }

    [Fact]
    public void A_reference_to_one_life_does_not_follow_the_copy_into_the_next()
    {
        var host = new GameHost();
        var rock = Rock(new Material("look"), []);
        var first = host.Scenes.Instantiate(rock, Vector2.Zero);
        LifeRef<SceneObject> toObject = first;
        LifeRef<Keeper> toComponent = first.RequireComponent<Keeper>();
        Assert.Same(first, toObject.Value);
        Assert.NotNull(toComponent.Value);

        first.Destroy();
        Assert.Null(toObject.Value);   // gone at once, as destruction is requested
        host.RunFrames(1);
        var second = host.Scenes.Instantiate(rock, Vector2.Zero);
        host.RunFrames(1);

        Assert.Same(first, second);
        Assert.True(second.Exists);
        // The object behind the reference exists again, as the line above shows, so a plain
        // existence check would wrongly succeed. The reference must also tell which life it was
        // taken in.
        Assert.Null(toObject.Value);
        Assert.Null(toComponent.Value);
        Assert.False(toObject.Is(second));
        Assert.True(new LifeRef<SceneObject>(second).Is(second));
        // Equality takes the life into account too: both references hold the same object, but from
        // different lives.
        Assert.NotEqual(toObject, new LifeRef<SceneObject>(second));
    }

    [Fact]
    public void A_scene_load_drops_the_kept_copies()
    {
        var host = new GameHost();
        var rock = Rock(new Material("look"), []);
        host.Scenes.Register("Empty", static _ => { });
        var first = host.Scenes.Instantiate(rock, Vector2.Zero);
        first.Destroy();
        host.RunFrames(1);
        // The destroyed copy is waiting for reuse, which makes the zero after the load meaningful.
        Assert.Equal(1, host.Scenes.PooledCopiesKept);

        host.Scenes.LoadSceneNow("Empty");

        Assert.Equal(0, host.Scenes.PooledCopiesKept);
        Assert.NotSame(first, host.Scenes.Instantiate(rock, Vector2.Zero));
    }

    /// <summary>
    /// Holds delegates, the kind of field that reuse can restore only if what they are bound to is
    /// either part of the copy or common to the copies.
    /// </summary>
    private sealed class Hooked : Component
    {
        public Action? onHit;
        public Func<int>? shared;
    }

    [Fact]
    public void A_template_whose_copies_hold_what_cannot_be_put_back_refuses_at_its_first_copy()
    {
        var host = new GameHost();
        // Captures nothing, so the copies can hold the same delegate without sharing changeable
        // state.
        Func<int> everyones = static () => 1;
        var fine = new Template("Fine", () =>
        {
            var obj = new SceneObject("Fine");
            var hooked = obj.AddComponent(new Hooked { shared = everyones });
            hooked.onHit = hooked.StopAllSequences;   // a method of its own part: fine
            return obj;
        })
        { Pooled = true };
        var closure = new Template("Closure", () =>
        {
            var obj = new SceneObject("Closure");
            var hits = new List<int>();
            // The lambda captures a list that is neither a field nor a part of the copy. Its
            // contents could not be reset between lives, so hits would carry over from one to the
            // next.
            obj.AddComponent(new Hooked { onHit = () => hits.Add(1) });
            return obj;
        })
        { Pooled = true };

        host.Scenes.Instantiate(fine, Vector2.Zero);
        // Constructing the template succeeded; the refusal comes with the first copy, and its
        // message names the template and the field so that the author can find the cause.
        var refusal = Assert.Throws<NotSupportedException>(() => host.Scenes.Instantiate(closure, Vector2.Zero));
        Assert.Contains("'Closure'", refusal.Message, StringComparison.Ordinal);
        Assert.Contains("onHit", refusal.Message, StringComparison.Ordinal);
    }
}
