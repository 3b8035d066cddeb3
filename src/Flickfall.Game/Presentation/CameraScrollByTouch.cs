using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Input;

namespace Flickfall.Game.Presentation;

/// <summary>
/// Lets a finger scroll its camera up and down between two heights like a page, carrying a return button along.
/// </summary>
public sealed class CameraScrollByTouch : Component
{
    public float speed = 0.1f;

    /// <summary>[0] the lowest and [1] the highest y of the camera.</summary>
    public float[] panRange = new float[2];
    [RequiredPartner]
    public SceneObject returnButton = null!;
    public bool topBoundary;
    public bool botBoundary;

    /// <summary>The return button's offset from the camera.</summary>
    public Vector2 deltaPos;

    protected override void Start()
    {
        deltaPos = returnButton.Position - GameObject.Position;
    }

    protected override void Tick()
    {
        var y = GameObject.Position.Y;
        topBoundary = false;
        botBoundary = false;
        if (y >= panRange[1])
        {
            topBoundary = true;
            GameObject.Position = new Vector2(0, panRange[1]);
        }
        else if (y <= panRange[0])
        {
            botBoundary = true;
            GameObject.Position = new Vector2(0, panRange[0]);
        }

        var input = Host.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            var dy = touch.DeltaPosition.Y;
            if (touch.Phase == TouchPhase.Moved && ((dy < 0 && !topBoundary) || (dy > 0 && !botBoundary)))
            {
                // The view follows the finger: a finger moving up scrolls the camera down.
                GameObject.Position += GameObject.Up * (-speed * dy * Host.Time.DeltaTime);
            }
        }

        returnButton.Position = GameObject.Position + deltaPos;
    }
}
