using System.Numerics;
using Flickfall.Game.Content;
using Flickfall.Game.Core;
using Flickfall.Game.Meteors;
using Flickfall.Game.Player;
using Flickfall.Host;
using Flickfall.Host.Core;
using Flickfall.Host.Input;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Game.Autoplay;

/// <summary>
/// A player built into the game: it watches the scene and works the mouse as a person would — press, drag
/// back over a few frames, release — aimed at the most urgent target (the messenger at home; then the boss's
/// weakness, a goo meteor or whichever meteor will reach the base first, leading it; the pinata when the base is
/// safe). Between flicks it takes a person's moment; its aim and timing wander a little, from its own seed.
/// It skips the wait of a death with a tap, and clicks through the results: a revive when there is one, else
/// a restart. It is an input source, so the game sees nothing but a mouse; a recording of it replays like any.
/// </summary>
public sealed class BuiltInPlayer : IInputSource
{
    /// <summary>The longest a keyboard aim may take to steer onto its drag (frames) before it lets go as it stands.</summary>
    private const int MostSteeringFrames = 90;

    /// <summary>How far the finger may pull back (screen pixels): the flick's full strength.</summary>
    public const float LongestDrag = 400f;

    /// <summary>How fast it likes to send the orb (units per second).</summary>
    public const float ShotSpeed = 17f;

    /// <summary>
    /// Buttons it presses, in order of preference, when the game waits for one. The ability panel's first card is one of them: a caught ability star would otherwise hold the run for ever.
    /// </summary>
    private static readonly string[] ButtonsInOrder = [CardButton, "ReviveButton", "TapToContinue", "Restart", "RestartNow", "Back"];

    private const string CardPrefix = "Card";
    private const string CardButton = CardPrefix + "0";

    /// <summary>How far inside the walls and the ceiling a point must be for the orb to reach it.</summary>
    private const float FieldMargin = 0.5f;

    // Velocity change per pixel of drag: the flick turns 0.3 of the drag into a force of that many times the
    // orb's mass, for one 0.02 s step (holding slows the step and strengthens the flick alike).
    private const float FlickPerPixel = 0.3f * 8.5f * 0.02f;

    private readonly GameHost host;
    private readonly RandomSource hand;
    private readonly List<SceneObject> scratch = [];
    private readonly RawInput state = new() { MouseInPicture = true };

    // The targets it has already taken in, newest last: a new one first waits out the reaction delay.
    private const int Remembered = 8;
    private readonly List<LifeRef<SceneObject>> noticed = new(Remembered);   // a meteor's life: a pooled copy back as a new meteor is new

    private QTERing? timingRing;
    private float releaseAtRingTime;
    private bool timingSeen;
    private int timingWaitFrames;

    /// <summary>Frames a flick that means to be critical waits for the ring to start before it lets go anyway.</summary>
    private const int MaxRingWaitFrames = 30;
    private Vector2 pressAt;
    private Vector2 pullTo;
    private Vector2 wantedDrag;
    private float reach = LongestDrag;
    private int dragFrames;
    private int dragFrame = -1;
    private float restSeconds = 1f;
    private bool releaseNext;

    public BuiltInPlayer(GameHost host, int seed)
    {
        this.host = host;
        hand = new RandomSource(seed);
    }

    /// <summary>Seconds it takes, once a new target has caught its eye, before it starts to act on it.</summary>
    public float ReactionDelay { get; init; }

    /// <summary>The most its aim is off, either way, in radians (a degree or two by default).</summary>
    public float AimError { get; init; } = 0.035f;

    /// <summary>The least seconds from a flick's release to its next press; up to 0.35 s more at random.</summary>
    public float FlickRest { get; init; } = 0.35f;

    /// <summary>The chance that a flick comes out weak: a third to two thirds of the drag it meant.</summary>
    public float WeakFlickChance { get; init; }

    /// <summary>
    /// What it plays with. A pad: A held, the stick deflected as the drag, let go. The keyboard: Space held, the
    /// arrows steering the aim line onto the drag it wants, let go. A death's wait is skipped with the same
    /// press; buttons are pressed with the mouse.
    /// </summary>
    public PlayerHands Hands { get; init; } = PlayerHands.Mouse;

    /// <summary>
    /// The chance that a flick waits for the critical-timing ring's window before it lets go (when the ring runs):
    /// a person who has learnt the beat. Its release then lands at a random point of the window.
    /// </summary>
    public float CriticalTiming { get; init; }

    /// <summary>
    /// Ability cards it likes, by the title the card shows, best first; it takes the best dealt card, or the first
    /// card when none is listed (by default it always takes the first).
    /// </summary>
    public IReadOnlyList<string> CardPreference { get; init; } = [];

    /// <summary>Flicks made so far.</summary>
    public int Flicks { get; private set; }

    /// <summary>
    /// Whether it defends the base and plays on. When clear it still starts the battle and skips a death's
    /// wait, but lets the meteors through and leaves the results up (a demonstration that ends at its results).
    /// </summary>
    public bool Defending { get; set; } = true;

    /// <summary>Buttons pressed so far (skips of a death included).</summary>
    public int Clicks { get; private set; }

    public void Sample(RawInput into)
    {
        state.MousePressed = false;
        state.MouseReleased = false;
        state.PadConnected = Hands == PlayerHands.Gamepad;
        Decide();
        state.CopyTo(into);
    }

    private void Decide()
    {
        if (releaseNext)
        {
            Release();
            return;
        }

        if (dragFrame >= 0)
        {
            ContinueDrag();
            return;
        }

        restSeconds -= host.Time.UnscaledDeltaTime;
        if (restSeconds > 0)
        {
            return;
        }

        var scenes = host.Scenes;
        var gm = scenes.FindWithTag(GameManager.Tag)?.GetComponent<GameManager>();
        if (gm?.GetComponent<GameOverAnimation>() is { ded: true, t: > 0, executed: false })
        {
            Tap(new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.3f));   // no need to watch the slow motion out
            return;
        }

        // The ability panel holds the run whether it defends or not, so a card is always taken.
        if (FindButton() is { } button && (Defending || button.GameObject.Name == CardButton))
        {
            if (button.GameObject.Name == CardButton && PreferredCard() is { } liked)
            {
                button = liked;
            }

            Click(host.Ui.ToScreen(button.Box.Centre));
            return;
        }

        var orb = scenes.FindWithTag(PlayerControl.Tag);
        var control = orb?.GetComponent<PlayerControl>();
        var body = orb?.GetComponent<RigidBody>();
        if (orb == null || control == null || body == null || !orb.ActiveInHierarchy || !control.Enabled)
        {
            return;
        }

        var target = PickTarget(orb, body);
        if (target != null && !Defending && target.GetComponent<MeteorMessenger>() == null)
        {
            target = null;
        }

        if (target == null)
        {
            Rest(0.2f, 0.1f);
            return;
        }

        if (ReactionDelay > 0 && !noticed.Contains(target))
        {
            Notice(target);
            restSeconds = ReactionDelay;
            return;
        }

        Flick(orb, body, target);
    }

    /// <summary>Remembers a target as seen, forgetting the oldest beyond a handful (and those gone).</summary>
    private void Notice(SceneObject target)
    {
        for (var i = noticed.Count - 1; i >= 0; i--)
        {
            if (noticed[i].Value == null)
            {
                noticed.RemoveAt(i);
            }
        }

        if (noticed.Count == Remembered)
        {
            noticed.RemoveAt(0);
        }

        noticed.Add(target);
    }

    /// <summary>The button the game waits on, if any: the first of the preferred ones that can be pressed.</summary>
    private UiRect? FindButton()
    {
        var rects = host.Ui.Rects;
        foreach (var name in ButtonsInOrder)
        {
            for (var i = 0; i < rects.Count; i++)
            {
                var rect = rects[i];
                if (rect.GameObject.Name == name && rect.IsActiveAndEnabled && rect.GetComponent<UiButton>() is { IsActiveAndEnabled: true, Interactable: true })
                {
                    return rect;
                }
            }
        }

        return null;
    }

    /// <summary>The dealt card whose title comes first in <see cref="CardPreference"/>, if any does.</summary>
    private UiRect? PreferredCard()
    {
        UiRect? best = null;
        var bestRank = int.MaxValue;
        var rects = host.Ui.Rects;
        for (var i = 0; i < rects.Count && CardPreference.Count > 0; i++)
        {
            var rect = rects[i];
            if (!rect.GameObject.Name.StartsWith(CardPrefix, StringComparison.Ordinal) || !rect.IsActiveAndEnabled || rect.GetComponent<UiButton>() is not { Interactable: true })
            {
                continue;
            }

            var title = rect.GameObject.FindChild("Title")?.GetComponent<UiText>()?.Text ?? "";
            for (var rank = 0; rank < CardPreference.Count && rank < bestRank; rank++)
            {
                if (string.Equals(CardPreference[rank], title, StringComparison.OrdinalIgnoreCase))
                {
                    best = rect;
                    bestRank = rank;
                }
            }
        }

        return best;
    }

    /// <summary>The most urgent thing to strike, or null when there is nothing worth a flick.</summary>
    private SceneObject? PickTarget(SceneObject orb, RigidBody orbBody)
    {
        var scenes = host.Scenes;
        if (scenes.FindComponent<MeteorMessenger>() is { } messenger && scenes.FindComponent<MessengerHolder>() is { isBattle: false })
        {
            return messenger.GameObject;
        }

        scratch.Clear();
        scenes.FindAllWithTag(GameTags.PowerUp, scratch);
        foreach (var zone in scratch)
        {
            if (zone.ActiveInHierarchy && InField(zone.Position))
            {
                return zone;
            }
        }

        var hq = scenes.FindWithTag(GameTags.HQ)?.Position ?? Vector2.Zero;
        scratch.Clear();
        scenes.FindAllWithTag(Meteor.Tag, scratch);
        SceneObject? best = null;
        var soonest = float.MaxValue;
        foreach (var candidate in scratch)
        {
            var meteor = candidate.GetComponent<Meteor>();
            if (meteor == null || !candidate.ActiveInHierarchy || (meteor.playerBumped && !meteor.amJumbo) || !InField(candidate.Position))
            {
                continue;
            }

            var velocity = candidate.GetComponent<RigidBody>()?.Velocity ?? Vector2.Zero;
            var towardBase = hq - candidate.Position;
            var distance = towardBase.Length();
            var closing = distance > 0.01f ? Vector2.Dot(velocity, towardBase / distance) : 1f;
            var seconds = distance / MathF.Max(closing, 0.3f);
            if (meteor.amGoo)
            {
                seconds *= 0.5f;   // a goo meteor at the base ends the run at once
            }

            if (seconds < soonest)
            {
                soonest = seconds;
                best = candidate;
            }
        }

        var pinata = scenes.FindComponent<MeteorPinata>();
        if (pinata is { hp: > 0 } && pinata.GameObject.ActiveInHierarchy && InField(pinata.GameObject.Position) && soonest > 3f)
        {
            return pinata.GameObject;
        }

        // An ability star lying on the ground, when the base is safe for a moment: a person goes to fetch it.
        if (soonest > 3f && LandedAbilityStar() is { } star)
        {
            return star;
        }

        // Already on its way to it: no second flick to spoil the first.
        if (best != null && OnCourse(orb, orbBody, best))
        {
            Rest(0.15f, 0.1f);
            return null;
        }

        return best;
    }

    private SceneObject? LandedAbilityStar()
    {
        scratch.Clear();
        host.Scenes.FindAllWithTag(GameTags.AbilityStar, scratch);
        foreach (var star in scratch)
        {
            var body = star.GetComponent<RigidBody>();
            if (star.ActiveInHierarchy && body != null && body.Velocity == Vector2.Zero && MathF.Abs(star.Position.X) < ArenaTuning.WallX - FieldMargin)
            {
                return star;
            }
        }

        return null;
    }

    private static bool OnCourse(SceneObject orb, RigidBody orbBody, SceneObject target)
    {
        var velocity = orbBody.Velocity;
        var toward = target.Position - orb.Position;
        var speed = velocity.Length();
        return speed > ShotSpeed * 0.6f && toward.LengthSquared() > 1f && Vector2.Dot(velocity / speed, Vector2.Normalize(toward)) > 0.97f;
    }

    /// <summary>Lines up a flick at the target, leading it, and begins to drag.</summary>
    private void Flick(SceneObject orb, RigidBody orbBody, SceneObject target)
    {
        var speed = ShotSpeed * Wander(0.85f, 1.15f);
        var targetVelocity = target.GetComponent<RigidBody>()?.Velocity ?? Vector2.Zero;
        var aimAt = target.Position;
        for (var i = 0; i < 3; i++)
        {
            var time = Vector2.Distance(orb.Position, aimAt) / speed;
            aimAt = target.Position + (targetVelocity * time);
        }

        var direction = VectorMath.SafeNormalize(aimAt - orb.Position);
        if (direction == Vector2.Zero)
        {
            return;
        }

        // A person's aim is off a little, and now and then a flick comes out weak.
        direction = Vector2.Transform(direction, Matrix3x2.CreateRotation(Wander(-AimError, AimError)));
        var change = (direction * speed) - orbBody.Velocity;
        var pixels = Math.Clamp(change.Length() / FlickPerPixel, 20f, LongestDrag);
        if (WeakFlickChance > 0 && hand.Fraction() < WeakFlickChance)
        {
            pixels = MathF.Max(20f, pixels * Wander(0.33f, 0.67f));
        }

        var shot = ScreenDirection(orb.Position, VectorMath.SafeNormalize(change));
        // A slingshot pulls back from the shot; with the player's invert setting the orb flies along the drag.
        var invert = orb.GetComponent<PlayerSpeed>()?.flickInvert ?? -1;
        var drag = shot * (pixels * (invert > 0 ? 1f : -1f));

        // Pressed so that the pull stays on the picture and clear of the buttons round its edge.
        var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.5f);
        pressAt = centre - (drag * 0.5f);
        pullTo = centre + (drag * 0.5f);
        dragFrames = hand.Range(7, 13);
        dragFrame = 0;
        timingRing = null;
        timingSeen = false;
        timingWaitFrames = 0;
        if (CriticalTiming > 0 && hand.Fraction() < CriticalTiming && orb.GetComponent<PlayerControl>()?.qte is { qteRange.Length: > 1 } ring)
        {
            timingRing = ring;
            releaseAtRingTime = Wander(ring.qteRange[0], ring.qteRange[1]);
        }

        wantedDrag = drag;
        reach = orb.GetComponent<PlayerSpeed>()?.FullStrengthDrag ?? LongestDrag;
        PressAim(pressAt);
        Flicks++;
    }

    private void ContinueDrag()
    {
        dragFrame++;
        if (Hands == PlayerHands.Keyboard)
        {
            SteerKeys();
            return;
        }

        if (dragFrame <= dragFrames)
        {
            // Quick off the mark, easing in at the end, as a hand pulls.
            var t = dragFrame / (float)dragFrames;
            var pulled = 1f - ((1f - t) * (1f - t));
            state.MousePosition = Vector2.Lerp(pressAt, pullTo, pulled);
            if (Hands == PlayerHands.Gamepad)
            {
                state.PadStick = StickFor(wantedDrag * pulled);
            }

            return;
        }

        // Waiting for the ring's window, if this flick means to be critical: for the ring to start (a held
        // press brings it), then for its time to reach the chosen point of the window.
        if (timingRing != null)
        {
            timingSeen |= timingRing.isScaling;
            var waiting = timingRing.isScaling ? timingRing.t < releaseAtRingTime : !timingSeen && ++timingWaitFrames < MaxRingWaitFrames;
            if (waiting)
            {
                return;
            }
        }

        dragFrame = -1;
        timingRing = null;
        Release();
    }

    /// <summary>The stick's deflection that drags this far: the dead zone is pushed through first.</summary>
    private Vector2 StickFor(Vector2 drag)
    {
        var fraction = MathF.Min(1f, drag.Length() / reach);
        return fraction > 0 ? VectorMath.SafeNormalize(drag) * (PlayerInput.StickDeadZone + (fraction * (1f - PlayerInput.StickDeadZone))) : Vector2.Zero;
    }

    /// <summary>Holds the arrows that bring the aim line (what the screen shows of the drag) onto the drag it wants.</summary>
    private void SteerKeys()
    {
        var control = host.Scenes.FindWithTag(PlayerControl.Tag)?.GetComponent<PlayerControl>();
        var shown = control != null ? control.endPos - control.startPos : wantedDrag;
        var left = wantedDrag - shown;
        var step = reach / PlayerInput.KeySecondsToFullReach * host.FrameLength;
        SetKey(Key.Right, left.X > step / 2);
        SetKey(Key.Left, left.X < -step / 2);
        SetKey(Key.Up, left.Y > step / 2);
        SetKey(Key.Down, left.Y < -step / 2);
        var steering = state.KeysDown.Contains(Key.Right) || state.KeysDown.Contains(Key.Left) || state.KeysDown.Contains(Key.Up) || state.KeysDown.Contains(Key.Down);
        // The first frame after Space only puts the finger down; the arrows move it from the next.
        if ((!steering && dragFrame > 1) || dragFrame > MostSteeringFrames)
        {
            dragFrame = -1;
            Release();
        }
    }

    private void SetKey(Key key, bool down)
    {
        if (down)
        {
            state.KeysDown.Add(key);
        }
        else
        {
            state.KeysDown.Remove(key);
        }
    }

    /// <summary>Puts the finger down with its hands: the mouse at a point, the pad's A, or Space.</summary>
    private void PressAim(Vector2 at)
    {
        switch (Hands)
        {
            case PlayerHands.Gamepad:
                state.PadStick = Vector2.Zero;
                state.PadButtons |= PadButtons.A;
                break;
            case PlayerHands.Keyboard:
                state.KeysDown.Add(Key.Space);
                break;
            default:
                state.MouseDown = true;
                state.MousePressed = true;
                state.MousePosition = at;
                break;
        }
    }

    private void Tap(Vector2 at)
    {
        PressAim(at);
        releaseNext = true;
        Clicks++;
    }

    /// <summary>Clicks a button where it stands.</summary>
    private void Click(Vector2 at)
    {
        state.MouseDown = true;
        state.MousePressed = true;
        state.MousePosition = at;
        releaseNext = true;
        Clicks++;
    }

    private void Release()
    {
        releaseNext = false;
        state.MouseReleased = state.MouseDown;
        state.MouseDown = false;
        state.PadButtons = PadButtons.None;
        state.PadStick = Vector2.Zero;
        state.KeysDown.Clear();
        Rest(FlickRest, 0.35f);
    }

    private void Rest(float seconds, float spread) => restSeconds = seconds + Wander(0f, spread);

    private float Wander(float min, float max) => min + ((max - min) * (float)hand.Fraction());

    /// <summary>A world direction at a point as the screen shows it (the camera may turn or mirror nothing, but say so once).</summary>
    private Vector2 ScreenDirection(Vector2 at, Vector2 worldDirection)
    {
        var camera = host.MainCamera;
        return VectorMath.SafeNormalize(camera.WorldToScreen(at + worldDirection) - camera.WorldToScreen(at));
    }

    /// <summary>Inside the arena, a little clear of its walls: what the orb can reach.</summary>
    private static bool InField(Vector2 p) =>
        MathF.Abs(p.X) < ArenaTuning.WallX - FieldMargin && p.Y > ArenaTuning.FloorTop + 0.3f && p.Y < ArenaTuning.Ceiling - FieldMargin;
}

/// <summary>What the built-in player plays with.</summary>
public enum PlayerHands
{
    Mouse,
    Gamepad,
    Keyboard,
}
