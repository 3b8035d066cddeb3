using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Drawing;
using Flickfall.Host.UI;

namespace Flickfall.Game.Player;

/// <summary>
/// While the finger is down: a tap marker where it touched, an aim line from the marker along the drag, and
/// the guide arrow whose length grows with the drag. Sits on the object named "DragIndicator".
/// </summary>
public sealed class DragIndicator : Component
{
    public const string ObjectName = "DragIndicator";

    /// <summary>The aim line's alpha over the drag (here <c>ac</c> is a curve, not the audio control).</summary>
    public Curve ac = Curve.Linear(0.22f, 0.04f);
    [RequiredPartner]
    public LineRenderer lr = null!;
    [RequiredPartner]
    public PlayerSpeed playerSpeed = null!;
    [RequiredPartner]
    public SceneObject tapIndicator = null!;
    [RequiredPartner]
    public SpriteRenderer guide = null!;
    public bool isRecording;
    public float aimLength = 3f;
    public Vector2 tempPos;
    public Camera? cam;

    /// <summary>The aim line's colour for a weak drag and for a full-strength one: the line shows the shot's strength.</summary>
    public Color weakColor = Color.FromHex(0x6FF6FF, 0.35f);
    public Color strongColor = Color.FromHex(0xFFD166, 0.85f);

    /// <summary>How full the indicator is for the current drag, 0 to 1.</summary>
    public float Fill { get; private set; }

    protected override void Start()
    {
        lr.WidthCurve = ac;

        cam = Host.MainCamera;
        tapIndicator.SetActive(false);
    }

    public void TouchStart(Vector2 startPos)
    {
        if (!isRecording)
        {
            lr.Enabled = true;
            SetTwoPoints(lr, Anchor(), Anchor());

            tempPos = startPos;
            var world = (cam ?? Host.MainCamera).ScreenToWorld(startPos);
            tapIndicator.SetActive(true);
            tapIndicator.Position = world;
        }

        guide.Enabled = true;
    }

    public void TouchUpdate(Vector2 endPos)
    {
        if (isRecording)
        {
            return;
        }

        var d = Vector2.Distance(tempPos, endPos);
        var top = playerSpeed.flickRange[1];
        var fill = 1f;
        if (top > 2f * d)
        {
            var f = 2f * d / top;
            fill = f * f;
        }

        Fill = fill;
        var direction = VectorMath.SafeNormalize(tempPos - endPos);
        guide.GameObject.LocalScale = new Vector2(0.5f, 0.5f + (0.4f * fill));

        var anchor = Anchor();
        SetTwoPoints(lr, anchor - (direction * (fill * aimLength)), tapIndicator.Position);
        var strength = Color.Lerp(weakColor, strongColor, fill);
        lr.StartColor = strength;
        lr.EndColor = strength.WithAlpha(strength.A * 0.5f);
    }

    public void TouchEnd()
    {
        tapIndicator.SetActive(false);
        lr.Enabled = false;

        guide.Enabled = false;
    }

    /// <summary>The marker's position, or the centre of its rectangle when it is a UI marker.</summary>
    private Vector2 Anchor()
    {
        if (tapIndicator == null)
        {
            return Vector2.Zero;
        }

        var rect = tapIndicator.GetComponent<UiRect>();
        if (rect == null)
        {
            return tapIndicator.Position;
        }

        var screen = Host.Ui.ToScreen(rect.Box.Centre);
        return (cam ?? Host.MainCamera).ScreenToWorld(screen);
    }

    private static void SetTwoPoints(LineRenderer line, Vector2 p0, Vector2 p1)
    {
        var points = line.Points;
        if (points.Count != 2)
        {
            points.Clear();
            points.Add(p0);
            points.Add(p1);
            return;
        }

        points[0] = p0;
        points[1] = p1;
    }
}
