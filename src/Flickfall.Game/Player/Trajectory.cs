using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.Physics;

namespace Flickfall.Game.Player;

/// <summary>
/// The orb's predicted path under gravity and drag, drawn as a line from the orb: what a flick with a given
/// change of velocity would do, leaving out walls and meteors. The predicted-path assist shows it while aiming.
/// </summary>
public sealed class Trajectory : Component
{
    public int steps = 40;
    [RequiredPartner]
    public LineRenderer lr = null!;
    [RequiredPartner]
    public RigidBody playerRb = null!;

    /// <summary>
    /// Game seconds between two points of the path: the spacing it was tuned with (a second of play over eight
    /// points), kept whatever the solver's iterations are.
    /// </summary>
    private const float PathPointSeconds = GameTime.DefaultFixedStep * 50f / 8f;

    private Vector2[] points = [];

    protected override void Start() => Hide();

    /// <summary>
    /// The path's points from <paramref name="pos"/> for the body's velocity plus <paramref name="vel"/>. The points
    /// are spaced in unslowed game time, so the path keeps its length while a held finger slows the game.
    /// The array is reused by the next call.
    /// </summary>
    public Vector2[] Plot(RigidBody rb, Vector2 pos, Vector2 vel)
    {
        if (points.Length != steps)
        {
            points = new Vector2[Math.Max(0, steps)];
        }

        var timeStep = PathPointSeconds;
        var gravityStep = Host.Physics.Gravity * rb.GravityScale * timeStep * timeStep;
        var dragFactor = 1f - (timeStep * rb.LinearDrag);
        var moveStep = (rb.Velocity + vel) * timeStep;
        for (var i = 0; i < points.Length; i++)
        {
            moveStep = (moveStep + gravityStep) * dragFactor;
            pos += moveStep;
            points[i] = pos;
        }

        return points;
    }

    /// <summary>Draws the path the orb would take with its velocity changed by <paramref name="vel"/>.</summary>
    public void DrawTrajectory(Vector2 vel)
    {
        var plotted = Plot(playerRb, playerRb.GameObject.Position, vel);
        var line = lr.Points;
        line.Clear();
        foreach (var point in plotted)
        {
            line.Add(point);
        }

        lr.Enabled = true;
    }

    public void Hide() => lr.Enabled = false;
}
